using Configuration;
using FarmFactory.Engine;

/// <summary>A designer-chosen way to give a short pulse.</summary>
public interface IVibrationBackend
{
    void VibratePeek();
}

/// <summary>The device's plain vibration utility: a 100-millisecond pulse on a phone.</summary>
public sealed class SimpleVibration
{
    public SimpleVibration() => HapticsPlatform.Current.InitVibrationUtility();

    public void VibratePeek() => HapticsPlatform.Current.VibratePeek();
}

namespace Core.VibrationSystem
{
    /// <summary>Holds the back-end behind <see cref="Vibration.VibratePeek"/>; the shipped asset chooses none.</summary>
    public sealed class VibrationConfig : ObjectConfig<VibrationConfig>
    {
        public IVibrationBackend? Vibration { get; set; }
    }

    public static class Vibration
    {
        // No back-end chosen: the pulse is simply not given.
        public static void VibratePeek() => VibrationConfig.Instance.Vibration?.VibratePeek();
    }
}

using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;

/// <summary>A designer-chosen way to give a short pulse; the haptics asset names its class.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(SimpleVibration), nameof(SimpleVibration))]
public interface IVibrationBackend
{
    void VibratePeek();
}

/// <summary>The device's plain vibration utility: a 100-millisecond pulse on a phone.</summary>
public sealed class SimpleVibration : IVibrationBackend
{
    public SimpleVibration() => HapticsPlatform.Current.InitVibrationUtility();

    public void VibratePeek() => HapticsPlatform.Current.VibratePeek();
}

namespace Core.VibrationSystem
{
    /// <summary>Holds the back-end behind <see cref="Vibration.VibratePeek"/>; without an asset there is none.</summary>
    [DefaultsServe]
    public sealed class VibrationConfig : ObjectConfig<VibrationConfig>
    {
        public IVibrationBackend? Vibration { get; set; }
    }

    public static class Vibration
    {
        /// <summary>
        /// Part of the haptics start-up: reads the asset, so its back-end prepares the device's vibration utility
        /// once per run and a broken asset is reported at start rather than at the first pulse.
        /// </summary>
        public static void Init() => _ = VibrationConfig.Instance;

        // No back-end chosen: the pulse is simply not given.
        public static void VibratePeek() => VibrationConfig.Instance.Vibration?.VibratePeek();
    }
}

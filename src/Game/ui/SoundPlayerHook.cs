namespace Main.UI;

/// <summary>
/// Seam between the UI and the sound system, which is built separately: controls call <see cref="PlaySoundFx"/>
/// and the sound system installs <see cref="Player"/> at start-up (for instance <c>SoundPlayerHook.Player =
/// SoundPlayer.PlaySoundFx</c>). Until then nothing plays.
/// </summary>
public static class SoundPlayerHook
{
    public const string Click = "Click";

    public static Action<string>? Player { get; set; }

    public static void PlaySoundFx(string name)
    {
        if (!string.IsNullOrWhiteSpace(name)) Player?.Invoke(name);
    }

    public static void PlayClick() => PlaySoundFx(Click);
}

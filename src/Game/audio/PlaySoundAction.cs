using Utils.Triggers.Actions;

namespace Main.SoundSystem.Utils;

/// <summary>Plays a designer-named sound effect when fired.</summary>
public sealed class PlaySoundAction : ActionBase
{
    public string _clipName = "";

    public override void Fire() => SoundPlayer.PlaySoundFx(_clipName);
}

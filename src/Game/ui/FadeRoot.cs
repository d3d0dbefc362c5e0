/*
 * Moves a CanvasGroup's Alpha between 0 and 1 in a routine, for Popup to drive through IPopupRoot.
 * IsShown changes when a fade starts, not when it ends, so a repeated request in the same
 * direction is ignored and its callback does not run.
 */
using System.Collections;
using FarmFactory.Engine;

namespace Main.UI.Popups;

/// <summary>
/// A popup root that fades its object's group transparency in and out (real time, so a paused game still
/// shows its popups). Starts hidden.
/// </summary>
public sealed class FadeRoot : Behaviour, IPopupRoot, IPlaybackSpeed
{
    public float Duration { get; set; } = 0.2f;
    public float PlaybackSpeed { get; set; } = 1f;
    public bool IsShown { get; private set; }
    public bool IsActive => IsShown;

    Routine? _fade;

    CanvasGroup Group => GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    protected override void OnCreated()
    {
        Group.Alpha = 0f;
        Group.Interactable = false;
    }

    public void TryEnable(Action? onComplete)
    {
        if (IsShown) return;
        IsShown = true;
        Run(1f, onComplete);
    }

    public void TryDisable(Action? onComplete)
    {
        if (!IsShown) return;
        IsShown = false;
        Run(0f, onComplete);
    }

    /// <summary>
    /// Runs no callback, so the caller has to finish by itself, as Popup.FastClose does.
    /// </summary>
    public void DisableInstantly()
    {
        StopRoutine(_fade);
        IsShown = false;
        Group.Alpha = 0f;
        Group.Interactable = false;
    }

    void Run(float target, Action? onComplete)
    {
        // A fade cut short here does not reach its onComplete.
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(target, onComplete));
    }

    IEnumerator Fade(float target, Action? onComplete)
    {
        var group = Group;
        group.Interactable = false;
        // A Duration of 0.2 at speed 100 gives 0.002 seconds; the floor keeps a speed of 0 from
        // dividing by zero.
        float seconds = Duration / Math.Max(0.001f, PlaybackSpeed);
        // Starting from the current alpha lets a reversed fade continue without a jump.
        float from = group.Alpha;
        for (float t = 0f; t < seconds; t += Time.UnscaledDeltaTime)
        {
            group.Alpha = from + (target - from) * (t / seconds);
            yield return null;
        }
        group.Alpha = target;
        group.Interactable = target > 0f;
        onComplete?.Invoke();
    }
}

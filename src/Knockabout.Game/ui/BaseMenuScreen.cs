using System.Collections;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// The base of every screen: a canvas of its own that is drawn while enabled, and a raycaster
/// that lets it take touches while enabled. Opening turns both on and plays the open list of its
/// <see cref="UIAnimationSequence"/>; closing turns touches off at once, plays the close list and
/// turns drawing off once the list has had time to finish.
/// </summary>
public abstract class BaseMenuScreen : Component, IResetable
{
    private const float CloseTweenSeconds = 0.35f;

    /// <summary>The screen's canvas (same object); drawn only while enabled.</summary>
    public Canvas? canvas;

    /// <summary>Routes touches to the screen's controls (same object); touchable only while enabled.</summary>
    public GraphicRaycaster? graphicRaycaster;

    /// <summary>The screen's animation sequence, taken on creation when the object has one.</summary>
    public UIAnimationSequence? uiAnimationSequence;

    /// <summary>Subscribes <see cref="Reset"/> to <see cref="EventName.Reset"/>; screens never unsubscribe.</summary>
    public virtual void SubscribeToResetEvent() => EventManager.Subscribe(EventName.Reset, Reset);

    /// <summary>True while both the canvas and the raycaster are enabled.</summary>
    public virtual bool Opened => canvas is { Enabled: true } && graphicRaycaster is { Enabled: true };

    /// <summary>Whether the screen's object carries an animation sequence, asked anew each time.</summary>
    protected bool HasAnimationSequence => GetComponent<UIAnimationSequence>() != null;

    protected override void OnCreate()
    {
        canvas = GetComponent<Canvas>();
        graphicRaycaster = GetComponent<GraphicRaycaster>();
        if (HasAnimationSequence)
        {
            uiAnimationSequence = GetComponent<UIAnimationSequence>();
        }
        SubscribeToResetEvent();
    }

    /// <summary>Shows the screen and lets it take touches; cancels a close still waiting.</summary>
    public virtual void Open()
    {
        StopAllRoutines();
        if (canvas != null)
        {
            canvas.Enabled = true;
        }
        if (graphicRaycaster != null)
        {
            graphicRaycaster.Enabled = true;
        }
        if (HasAnimationSequence)
        {
            uiAnimationSequence?.PlayOpenSequence();
        }
    }

    /// <summary>Starts closing the screen; returns at once.</summary>
    public virtual void Close() => StartRoutine(CloseRoutine());

    /// <summary>
    /// Lays out the screen's elements under its object; the scene builder calls it once, before
    /// any creation step runs, so the layout is in place when the screen is created.
    /// </summary>
    public virtual void BuildLayout()
    {
    }

    /// <summary>Returns the screen to its state on a freshly loaded level; nothing in the base.</summary>
    public virtual void Reset()
    {
    }

    private IEnumerator CloseRoutine()
    {
        // a screen without a sequence has no way to play out, so it stays as it is
        if (!HasAnimationSequence || uiAnimationSequence == null)
        {
            yield break;
        }
        var hasCloseSequence = uiAnimationSequence.HasCloseSequence;
        uiAnimationSequence.PlayCloseSequence();
        if (graphicRaycaster != null)
        {
            graphicRaycaster.Enabled = false;
        }
        if (hasCloseSequence)
        {
            yield return Wait.Seconds(uiAnimationSequence.CloseSequenceDelay + CloseTweenSeconds);
        }
        if (canvas != null)
        {
            canvas.Enabled = false;
        }
    }
}

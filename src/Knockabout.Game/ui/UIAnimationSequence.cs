using System.Collections;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.UI;

/// <summary>
/// A screen's open and close animations: two lists of timed steps, each step waiting its delay
/// of game time and then calling its action (usually an element animator's play or hide).
/// </summary>
public sealed class UIAnimationSequence : Component
{
    /// <summary>One step: wait <see cref="delay"/> seconds, then invoke <see cref="action"/>.</summary>
    public sealed class AnimationData
    {
        /// <summary>What the step does.</summary>
        public Action? action;

        /// <summary>Seconds of game time waited before the action.</summary>
        public float delay;

        /// <summary>A step with its action and delay.</summary>
        public AnimationData(Action? action = null, float delay = 0f)
        {
            this.action = action;
            this.delay = delay;
        }
    }

    /// <summary>Steps played when the screen opens, in order.</summary>
    public AnimationData[] openSequence = [];

    /// <summary>Steps played when the screen closes, in order.</summary>
    public AnimationData[] closeSequence = [];

    /// <summary>True when the close list has at least one step; set on creation.</summary>
    public bool HasCloseSequence { get; private set; }

    /// <summary>Sum of the close list's delays; computed on creation.</summary>
    public float CloseSequenceDelay { get; private set; }

    protected override void OnCreate()
    {
        HasCloseSequence = closeSequence.Length > 0;
        var sum = 0f;
        foreach (var step in closeSequence)
        {
            sum += step.delay;
        }
        CloseSequenceDelay = sum;
    }

    /// <summary>Ends a running list where it is and plays the open list.</summary>
    public void PlayOpenSequence()
    {
        StopAllRoutines();
        StartRoutine(Play(openSequence));
    }

    /// <summary>Ends a running list where it is and plays the close list.</summary>
    public void PlayCloseSequence()
    {
        StopAllRoutines();
        StartRoutine(Play(closeSequence));
    }

    private static IEnumerator Play(AnimationData[] steps)
    {
        foreach (var step in steps)
        {
            if (step.delay > 0f)
            {
                yield return Wait.Seconds(step.delay);
            }
            step.action?.Invoke();
        }
    }
}

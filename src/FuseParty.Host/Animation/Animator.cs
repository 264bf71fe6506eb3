using FuseParty.Host.Scene;

namespace FuseParty.Host.Animation;

/// <summary>
/// Plays named states, each driving a small procedural clip. The pose is applied when the object is
/// drawn and never moves the transform, so game logic and physics see the object where it is.
/// Game code may ask for a state on every tick while a condition holds: asking for the state that is
/// playing leaves it running, and only another state, or a one-shot state that has played to its
/// end, starts from its beginning. A one-shot state holds its last pose once it has played, unless it
/// was given an exit: then the exit state takes over from its start on the frame the one-shot ends.
/// Hidden, an animator goes back to its default state, from its start.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private Dictionary<string, string> _exits = new(StringComparer.Ordinal);
    private float _previousStateTime;

    public string? CurrentState { get; private set; }

    /// <summary>Seconds of game time since the current state started.</summary>
    public float StateTime { get; private set; }

    /// <summary>How many times <see cref="Play"/> was called, whether or not it started the state.</summary>
    public int PlayCount { get; private set; }

    /// <summary>How many times a state started from its beginning.</summary>
    public int StartCount { get; private set; }

    public string? DefaultState { get; set; }

    /// <summary>A state played from its start each time the object is shown (effects that replay).</summary>
    public string? PlayOnShow { get; set; }

    public Animator AddState(string name, AnimationClip clip)
    {
        // Copies of a template share the state table, which is never changed once built.
        _states[name] = clip;
        return this;
    }

    /// <summary>
    /// When the one-shot state <paramref name="oneShot"/> has played to its end, <paramref name="next"/>
    /// starts from its beginning (a catch that settles back into idling). Both states must be added first.
    /// </summary>
    public Animator AddExit(string oneShot, string next)
    {
        if (!_states.TryGetValue(oneShot, out var clip) || !_states.ContainsKey(next))
        {
            throw new ArgumentException($"An exit joins two states of this animator; '{oneShot}' or '{next}' is not one.");
        }
        if (clip.Loop)
        {
            throw new ArgumentException($"'{oneShot}' loops and never ends, so an exit from it would never be taken.", nameof(oneShot));
        }
        // Shared by the copies of a template, like the state table.
        _exits[oneShot] = next;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>
    /// Plays <paramref name="state"/>: from its beginning, unless it is the state playing now and,
    /// if it is a one-shot state, has not yet reached its end.
    /// </summary>
    public void Play(string state)
    {
        PlayCount++;
        if (string.Equals(state, CurrentState, StringComparison.Ordinal) && !CurrentStateFinished)
        {
            return;
        }
        CurrentState = state;
        StateTime = 0;
        // A new clip starts from its own first key, not from a blend with the old clip's time.
        _previousStateTime = 0;
        StartCount++;
    }

    /// <summary>True when the current state is a one-shot state played to its end (or has no clip).</summary>
    public bool CurrentStateFinished =>
        CurrentState is null || !_states.TryGetValue(CurrentState, out var clip) || (!clip.Loop && StateTime >= clip.Length);

    public Pose CurrentPose
    {
        get
        {
            if (CurrentState is null || !_states.TryGetValue(CurrentState, out var clip))
            {
                return Pose.Rest;
            }
            return clip.Evaluate(StateTime);
        }
    }

    /// <summary>
    /// The pose drawn at <paramref name="blend"/> of the way from the previous game frame to the
    /// current one: the clip evaluated between the two frames' state times, so a loop or a shake
    /// keeps its shape instead of being averaged.
    /// </summary>
    public Pose BlendedPose(float blend)
    {
        if (CurrentState is null || !_states.TryGetValue(CurrentState, out var clip))
        {
            return Pose.Rest;
        }
        if (blend >= 1f)
        {
            return clip.Evaluate(StateTime);
        }
        var t = MathF.Max(blend, 0f);
        return clip.Evaluate(_previousStateTime + ((StateTime - _previousStateTime) * t));
    }

    protected internal override void OnCreated()
    {
        if (CurrentState is null && DefaultState is not null)
        {
            CurrentState = DefaultState;
        }
    }

    protected internal override void OnShown()
    {
        if (PlayOnShow is not null)
        {
            Play(PlayOnShow);
        }
    }

    protected internal override void OnHidden()
    {
        // Reset on hiding rather than on showing: a screen's own show handling may ask for a state
        // before this animator, further down the tree, hears that it is shown.
        CurrentState = DefaultState;
        StateTime = 0;
        _previousStateTime = 0;
    }

    internal void Advance(float delta)
    {
        StateTime += delta;
        if (_exits.Count > 0 && CurrentState is not null && _exits.TryGetValue(CurrentState, out var next) && CurrentStateFinished)
        {
            CurrentState = next;
            StateTime = 0;
            // As for a state that is played: the exit state starts from its own first key, not from a blend.
            _previousStateTime = 0;
            StartCount++;
        }
    }

    internal void CapturePrevious() => _previousStateTime = StateTime;
}

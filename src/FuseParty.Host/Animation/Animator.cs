using FuseParty.Host.Scene;

namespace FuseParty.Host.Animation;

/// <summary>
/// Plays named states, each driving a small procedural clip. The pose is applied when the object is
/// drawn and never moves the transform, so game logic and physics see the object where it is.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private float _previousStateTime;

    public string? CurrentState { get; private set; }

    /// <summary>Seconds of game time since the current state was (re)started.</summary>
    public float StateTime { get; private set; }

    /// <summary>How many times <see cref="Play"/> was called; tests read it to see a restart.</summary>
    public int PlayCount { get; private set; }

    public string? DefaultState { get; set; }

    /// <summary>A state played from its start each time the object is shown (effects that replay).</summary>
    public string? PlayOnShow { get; set; }

    public Animator AddState(string name, AnimationClip clip)
    {
        // Copies of a template share the state table, which is never changed once built.
        _states[name] = clip;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Plays <paramref name="state"/> from its start, also when it is already playing.</summary>
    public void Play(string state)
    {
        CurrentState = state;
        StateTime = 0;
        // A new clip starts from its own first key, not from a blend with the old clip's time.
        _previousStateTime = 0;
        PlayCount++;
    }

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

    internal void Advance(float delta) => StateTime += delta;

    internal void CapturePrevious() => _previousStateTime = StateTime;
}

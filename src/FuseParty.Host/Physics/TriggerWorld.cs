using System.Runtime.InteropServices;

namespace FuseParty.Host.Physics;

/// <summary>
/// Finds overlapping pairs of active trigger volumes on every physics tick and reports contacts to
/// the handlers on both volumes' objects. Each pair remembers which side was told it began, so a
/// side that never heard the begin (its object was hidden by the other side's handler) never hears
/// the end either. Pair tables are reused, so a tick allocates nothing.
/// </summary>
public sealed class TriggerWorld
{
    private const byte SideA = 1;
    private const byte SideB = 2;

    /// <summary>
    /// Room for this many pairs in contact at once, made up front: the tables would otherwise grow,
    /// and allocate, in the middle of play the first time more pairs than ever before overlap.
    /// </summary>
    public const int PairCapacity = 256;

    private readonly List<TriggerVolume> _volumes = new();
    private readonly List<TriggerVolume> _active = new();
    private readonly List<WorldShape> _shapes = new();
    private readonly List<TriggerVolume> _hidden = new();
    private Dictionary<long, byte> _previous = new(PairCapacity);
    private Dictionary<long, byte> _current = new(PairCapacity);
    private List<long> _previousOrder = new(PairCapacity);
    private List<long> _currentOrder = new(PairCapacity);

    public int VolumeCount => _volumes.Count;

    /// <summary>Pairs in contact after the last tick.</summary>
    public int ContactCount => _previousOrder.Count;

    internal void Register(TriggerVolume volume)
    {
        if (volume.Id > 0)
        {
            return;
        }
        _volumes.Add(volume);
        volume.Id = _volumes.Count;
        // The per-tick lists hold at most every volume; sized as volumes register, at start-up.
        if (_active.Capacity < _volumes.Count)
        {
            _active.Capacity = _volumes.Capacity;
            _shapes.Capacity = _volumes.Capacity;
            _hidden.Capacity = _volumes.Capacity;
        }
    }

    internal void OnVolumeHidden(TriggerVolume volume)
    {
        if (volume.Id > 0 && !volume.HiddenSinceTick)
        {
            volume.HiddenSinceTick = true;
            _hidden.Add(volume);
        }
    }

    internal void Step()
    {
        EndContactsOfHidden();
        _active.Clear();
        _shapes.Clear();
        for (var i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (v.SceneObject.ActiveInHierarchy && !v.IsDestroyed)
            {
                _active.Add(v);
                _shapes.Add(v.ToWorld());
            }
        }

        _current.Clear();
        _currentOrder.Clear();
        var shapes = CollectionsMarshal.AsSpan(_shapes);
        for (var i = 0; i < shapes.Length; i++)
        {
            ref readonly var shape = ref shapes[i];
            var owner = _active[i].SceneObject;
            for (var j = i + 1; j < shapes.Length; j++)
            {
                if (ReferenceEquals(owner, _active[j].SceneObject) || !shape.Overlaps(in shapes[j]))
                {
                    continue;
                }
                var key = Key(_active[i].Id, _active[j].Id);
                _current[key] = 0;
                _currentOrder.Add(key);
            }
        }

        for (var i = 0; i < _previousOrder.Count; i++)
        {
            var key = _previousOrder[i];
            if (!_current.ContainsKey(key))
            {
                Dispatch(key, ContactPhase.End, _previous[key]);
            }
        }
        for (var i = 0; i < _currentOrder.Count; i++)
        {
            var key = _currentOrder[i];
            var known = _previous.TryGetValue(key, out var told);
            if (VolumeA(key).HiddenSinceTick || VolumeB(key).HiddenSinceTick)
            {
                // An earlier handler of this tick hid one of the two (and may have shown it again
                // elsewhere): the overlap was measured before that, so it says nothing now. The next
                // tick ends what was begun and measures afresh.
                _current[key] = known ? told : (byte)0;
                continue;
            }
            _current[key] = known
                ? Dispatch(key, ContactPhase.Continue, told)
                : Dispatch(key, ContactPhase.Begin, SideA | SideB);
        }

        (_previous, _current) = (_current, _previous);
        (_previousOrder, _currentOrder) = (_currentOrder, _previousOrder);
    }

    /// <summary>
    /// A volume hidden since the last tick has lost its contacts even if it was shown again since:
    /// they end now, and an overlap that still holds begins anew in this tick.
    /// </summary>
    private void EndContactsOfHidden()
    {
        if (_hidden.Count == 0)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < _previousOrder.Count; i++)
        {
            var key = _previousOrder[i];
            if (VolumeA(key).HiddenSinceTick || VolumeB(key).HiddenSinceTick)
            {
                var told = _previous[key];
                _previous.Remove(key);
                Dispatch(key, ContactPhase.End, told);
                continue;
            }
            _previousOrder[kept++] = key;
        }
        _previousOrder.RemoveRange(kept, _previousOrder.Count - kept);
        for (var i = 0; i < _hidden.Count; i++)
        {
            _hidden[i].HiddenSinceTick = false;
        }
        _hidden.Clear();
    }

    private TriggerVolume VolumeA(long key) => _volumes[(int)(key >> 32) - 1];
    private TriggerVolume VolumeB(long key) => _volumes[(int)(key & 0xFFFFFFFF) - 1];

    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>Tells the sides in <paramref name="sides"/>; returns the sides that heard it (for a begin) or still count.</summary>
    private byte Dispatch(long key, ContactPhase phase, byte sides)
    {
        var a = VolumeA(key);
        var b = VolumeB(key);
        byte heard = 0;
        if ((sides & SideA) != 0 && Notify(a, b, phase))
        {
            heard |= SideA;
        }
        if ((sides & SideB) != 0 && Notify(b, a, phase))
        {
            heard |= SideB;
        }
        // A side that misses a continue only because its object went hidden in this tick still
        // hears the end; the hidden volume's own side is silent then anyway.
        return phase == ContactPhase.Begin ? heard : sides;
    }

    /// <summary>Calls the shown handlers of <paramref name="self"/>'s object; false when the object could not be told at all.</summary>
    private static bool Notify(TriggerVolume self, TriggerVolume other, ContactPhase phase)
    {
        if (!self.SceneObject.ActiveInHierarchy || (phase != ContactPhase.End && !other.SceneObject.ActiveInHierarchy))
        {
            return false;
        }
        var handlers = self.SceneObject.ContactHandlers;
        for (var i = 0; i < handlers.Count; i++)
        {
            // Checked before every call: an earlier handler may have hidden either object.
            if (!self.SceneObject.ActiveInHierarchy || (phase != ContactPhase.End && !other.SceneObject.ActiveInHierarchy))
            {
                break;
            }
            if (!((Scene.Component)handlers[i]).IsShown)
            {
                continue;
            }
            switch (phase)
            {
                case ContactPhase.Begin:
                    handlers[i].OnContactBegin(other);
                    break;
                case ContactPhase.Continue:
                    handlers[i].OnContactContinue(other);
                    break;
                default:
                    handlers[i].OnContactEnd(other);
                    break;
            }
        }
        return true;
    }

    private enum ContactPhase
    {
        Begin,
        Continue,
        End,
    }
}

namespace FuseParty.Host.Scene;

/// <summary>
/// One process-wide door: a static value read and set as a static field would be, but kept in the
/// <see cref="DoorSet"/> of the flow that reads or sets it. A flow that has stored nothing behind it
/// reads the door's first value.
/// </summary>
public sealed class Door<T>
{
    private readonly int _index = DoorSet.NextDoor();
    private readonly T _first;

    public Door(T first = default!) => _first = first;

    public T Value
    {
        get => DoorSet.Here?.Read(_index) is T value ? value : _first;
        set => DoorSet.Open().Write(_index, value);
    }
}

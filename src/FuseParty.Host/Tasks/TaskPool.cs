/*
 * Lends out the first idle instance in a list that only grows; a run's end clears InUse, so there
 * is no return call.
 */
namespace FuseParty.Host.Tasks;

/// <summary>Instances of a reusable task, so that overlapping runs each get their own.</summary>
public sealed class TaskPool<T> where T : ReusableTask
{
    private readonly List<T> _items = new();
    private readonly Func<T> _make;

    public TaskPool(Func<T> make, int prewarm)
    {
        _make = make;
        for (var i = 0; i < prewarm; i++)
        {
            _items.Add(make());
        }
    }

    public T Rent()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            // Renting marks nothing: until Begin sets InUse, another Rent gives the same instance.
            if (!_items[i].InUse)
            {
                return _items[i];
            }
        }
        var extra = _make();
        _items.Add(extra);
        return extra;
    }

    public IReadOnlyList<T> Items => _items;
}

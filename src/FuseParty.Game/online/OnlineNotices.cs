namespace FuseParty.Game.Online;

/// <summary>What the party has to tell the player, oldest first; a full queue lets its oldest notice go.</summary>
internal sealed class OnlineNotices
{
    private const int Most = 16;

    private readonly Queue<OnlineNotice> _queue = new(Most);

    public void Add(OnlineNoticeKind kind, string text)
    {
        if (_queue.Count >= Most)
        {
            _queue.Dequeue();
        }
        _queue.Enqueue(new OnlineNotice(kind, text));
    }

    public bool TryTake(out OnlineNotice notice) => _queue.TryDequeue(out notice);
}

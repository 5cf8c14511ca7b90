namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// The players this server has already marked active on the current UTC day, so that a player's
/// many reports of one day cost one write of that day rather than one each. Only a committed mark
/// is remembered; a new day starts afresh, and a set grown past its cap starts afresh too (the
/// marks are upserts, so forgetting one costs a write, never a figure).
/// </summary>
internal sealed class ActiveDays
{
    private const int MaxRemembered = 1_000_000;

    private readonly Lock _lock = new();
    private readonly HashSet<(int GameId, long PlayerId)> _marked = [];
    private long _day = long.MinValue;

    public bool IsMarked(int gameId, long playerId, long day)
    {
        lock (_lock)
            return day == _day && _marked.Contains((gameId, playerId));
    }

    public void Remember(int gameId, long playerId, long day)
    {
        lock (_lock)
        {
            if (day < _day)
                return;
            if (day > _day || _marked.Count >= MaxRemembered)
            {
                _marked.Clear();
                _day = day;
            }
            _marked.Add((gameId, playerId));
        }
    }
}

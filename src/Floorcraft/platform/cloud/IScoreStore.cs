namespace Floorcraft.Platform.Cloud;

/// <summary>
/// The leaderboard's record store. Every call returns at once; a completion is called exactly
/// once, later, on the main thread through the engine's queue, and is dropped when the scene that
/// started the request has been left. On an error the list must not be read (it is empty).
/// </summary>
public interface IScoreStore
{
    /// <summary>True for a board shared over the network, false for one kept on this computer.</summary>
    bool Online => false;

    /// <summary>Creates the record with its name and both scores; on success record.ObjectId is set.</summary>
    void Create(ScoreRecord record, Action<StoreError?> done);

    /// <summary>The records whose "objectId" equals the id (none or one).</summary>
    void FindById(string objectId, Action<IReadOnlyList<ScoreRecord>, StoreError?> done);

    /// <summary>Sends the changed fields of a found record; its outcome is never reported.</summary>
    void Update(ScoreRecord record);

    /// <summary>The best records by one field, best first, ties in a fixed order, at most limit.</summary>
    void TopList(ScoreOrder order, int limit, Action<IReadOnlyList<ScoreRecord>, StoreError?> done);

    /// <summary>
    /// The 1-based place of the record with this id in the order: the number of records ordered
    /// before it, plus one. A record that is not on the board gets the number of records.
    /// </summary>
    void Place(ScoreOrder order, string objectId, Action<int, StoreError?> done);
}

using Newtonsoft.Json;

namespace TalpexSdk;

/// <summary>The id file's record: the SDK user id and the client id made on this install.</summary>
public sealed class IdDatabase
{
    [JsonProperty("talpexId")] public string talpexId = "";
    [JsonProperty("clientId")] public string clientId = "";

    public override string ToString() => "talpexId: " + talpexId + "\nclientId: " + clientId;
}

/// <summary>
/// The install's two ids, kept in the SDK file "TalpexId.json". The client id is made on the
/// first run and never changes; until a backend assigns an SDK user id, the client id stands in for it.
/// </summary>
internal sealed class TalpexIds
{
    private readonly TimeProvider _clock;
    private IdDatabase? _database;
    private string _clientId = "";
    private string _talpexId = "";
    private bool _clientIdStandsIn;

    public TalpexIds(TimeProvider clock)
    {
        _clock = clock;
    }

    public bool IsFirstOpen { get; private set; }

    /// <summary>The client id stands in for an SDK user id the backend never assigned.</summary>
    public bool ClientIdStandsIn => _clientIdStandsIn;

    public string ClientId
    {
        get
        {
            if (_clientId.Length > 0) return _clientId;
            var db = Database;
            if (db.clientId.Length == 0)
            {
                IsFirstOpen = true;
                db.clientId = Ulid.NewUlid(_clock.GetUtcNow()).ToString();
                Save();
            }
            _clientId = db.clientId;
            return _clientId;
        }
    }

    /// <summary>The stored SDK user id; once the SDK is ready and none is stored, the client id stands in.</summary>
    public string TalpexId(bool isReady)
    {
        if (_talpexId.Length > 0) return _talpexId;
        var db = Database;
        if (db.talpexId.Length > 0)
        {
            _talpexId = db.talpexId;
            return _talpexId;
        }
        if (isReady) UseClientIdForTalpexId();
        return _talpexId;
    }

    public void UseClientIdForTalpexId()
    {
        if (_clientIdStandsIn) return;
        _clientIdStandsIn = true;
        _talpexId = ClientId;
        Database.talpexId = _talpexId;
        Save();
        TalpexLogger.LogAlways("Using ClientId as TalpexId - server TalpexId not available", TalpexLogType.Warning);
        LogAlwaysWithoutIds("ClientId being used: " + _clientId, "ClientId being used.");
    }

    // Unless the settings file chose the Debug level, the log says that an id changed, never which ids.
    private static void LogAlwaysWithoutIds(string withIds, string withoutIds) =>
        TalpexLogger.LogAlways(TalpexSettings.ShowsDetails ? withIds : withoutIds);

    private IdDatabase Database => _database ??= Load();

    private IdDatabase Load()
    {
        var db = FileUtils.ReadFromFile<IdDatabase>(FileType.TalpexId) ?? new IdDatabase();
        // A hand-edited file may hold nulls.
        db.talpexId ??= "";
        db.clientId ??= "";
        TalpexLogger.Log("Loaded id database\n" + TalpexLogger.Body(db.ToString()));
        return db;
    }

    /// <summary>Switches the SDK user id; with updateFile it is the backend's and is stored.</summary>
    public void UpdateTalpexId(string newId, bool updateFile)
    {
        var old = _talpexId;
        _talpexId = newId;
        Database.talpexId = newId;
        if (updateFile)
        {
            _clientIdStandsIn = false;
            try
            {
                Save();
            }
            catch (Exception e)
            {
                TalpexLogger.LogException(e);
            }
        }
        if (newId == old) return;
        LogAlwaysWithoutIds("TalpexId updated: " + old + " -> " + newId, "TalpexId updated.");
        TalpexCallbacks.InvokeEvent(CallbackType.OnTalpexIdChanged, (old, newId, updateFile ? "server_response" : "client_id_fallback"));
    }

    /// <summary>The stored id is one the backend assigned, not the client id standing in.</summary>
    public bool IsTalpexIdPermanentlyAssigned() => Database.talpexId.Length > 0 && Database.talpexId != Database.clientId;

    /// <summary>Without a new id from the backend, the stored one stays, or the client id stands in.</summary>
    public void Settle() => TalpexId(isReady: true);

    public void Save() => FileUtils.SaveToFile(FileType.TalpexId, Database);
}

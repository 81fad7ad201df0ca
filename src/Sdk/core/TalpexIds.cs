using Drovane.Engine;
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
/// The install's two ids, kept in "TalpexId.json" in the SDK's data folder. The client id is made on the
/// first run and never changes; until a backend assigns an SDK user id, the client id stands in for it.
/// </summary>
internal sealed class TalpexIds
{
    public const string FileName = "TalpexId.json";

    private readonly string _path;
    private readonly TimeProvider _clock;
    private IdDatabase? _database;
    private string _clientId = "";
    private string _talpexId = "";
    private bool _clientIdStandsIn;

    public TalpexIds(string folder, TimeProvider clock)
    {
        _path = DataFiles.Resolve(folder, FileName);
        _clock = clock;
    }

    public bool IsFirstOpen { get; private set; }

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
        TalpexLogger.LogAlways("Using ClientId as TalpexId - server TalpexId not available", level: LogLevel.Warning);
        TalpexLogger.LogAlways("ClientId being used: " + _clientId);
    }

    private IdDatabase Database => _database ??= Load();

    private IdDatabase Load()
    {
        IdDatabase? db = null;
        if (File.Exists(_path))
        {
            try
            {
                db = JsonConvert.DeserializeObject<IdDatabase>(File.ReadAllText(_path));
            }
            catch (JsonException e)
            {
                DataFiles.MoveAside(_path, e.Message);
            }
            catch (IOException e)
            {
                TalpexLogger.LogAlways("Could not read the id file: " + e.Message, level: LogLevel.Warning);
            }
        }
        db ??= new IdDatabase();
        // A hand-edited file may hold nulls.
        db.talpexId ??= "";
        db.clientId ??= "";
        TalpexLogger.Log("Loaded id database\n" + db);
        return db;
    }

    private void Save()
    {
        try
        {
            DataFiles.WriteAtomic(_path, JsonConvert.SerializeObject(Database));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TalpexLogger.LogException(e);
        }
    }
}

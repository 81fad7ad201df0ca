using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Drovane.Engine;

/// <summary>
/// One JSON object on disk, key to value, held in memory and written back atomically when
/// it has changed. An unreadable file is moved aside and the store starts empty.
/// </summary>
internal sealed class JsonFileStore
{
    private readonly string _path;
    private readonly JsonSerializer _serializer;
    private JObject? _data;

    public JsonFileStore(string path, JsonSerializer serializer)
    {
        _path = path;
        _serializer = serializer;
    }

    public bool IsDirty { get; private set; }
    public string Path => _path;

    private JObject Data => _data ??= Read();

    private JObject Read()
    {
        if (!File.Exists(_path)) return new JObject();
        try
        {
            var text = File.ReadAllText(_path);
            if (string.IsNullOrWhiteSpace(text)) throw new JsonReaderException("empty file");
            return JObject.Parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or ArgumentException)
        {
            DataFiles.MoveAside(_path, e.Message);
            return new JObject();
        }
    }

    public bool Has(string key) => Data.ContainsKey(key);

    public bool TryGet<T>(string key, out T value)
    {
        value = default!;
        if (!Data.TryGetValue(key, out var token)) return false;
        try
        {
            var parsed = token.ToObject<T>(_serializer);
            if (parsed is null) return false;
            value = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Warning($"Saved value \"{key}\" in {System.IO.Path.GetFileName(_path)} does not read as {typeof(T).Name}; its default is used.");
            return false;
        }
    }

    public void Set<T>(string key, T value)
    {
        Data[key] = value is null ? JValue.CreateNull() : JToken.FromObject(value, _serializer);
        IsDirty = true;
    }

    public bool Remove(string key)
    {
        if (!Data.Remove(key)) return false;
        IsDirty = true;
        return true;
    }

    public void Clear()
    {
        _data = new JObject();
        IsDirty = true;
    }

    public void Flush()
    {
        if (!IsDirty || _data is null) return;
        IsDirty = false;
        try
        {
            DataFiles.WriteAtomic(_path, _data.ToString(Formatting.None));
        }
        catch (IOException e)
        {
            IsDirty = true;
            Log.Error($"Could not write {System.IO.Path.GetFileName(_path)}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            IsDirty = true;
            Log.Error($"Could not write {System.IO.Path.GetFileName(_path)}: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory copy and the file.</summary>
    public void DeleteFile()
    {
        _data = new JObject();
        IsDirty = false;
        if (File.Exists(_path)) File.Delete(_path);
    }
}

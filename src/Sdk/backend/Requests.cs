using System.Text;
using Newtonsoft.Json;

namespace TalpexSdk;

/// <summary>The backend's endpoints; the number is what a queued request stores.</summary>
public enum RequestType
{
    Health = 0,
    UserOpen = 1,
    UserUpdate = 2,
    Events = 3,
    UserAvatars = 5,
}

/// <summary>A record written as JSON text.</summary>
public interface IJson
{
    string? ToJson();
}

/// <summary>One backend call as it is queued, stored in the queue file and reported back by the native side.</summary>
public sealed class Request
{
    public RequestType type;
    public string method = "";
    public string url = "";
    public int tryCount;
    public int statusCode;
    public bool isOffline;
    public bool isFail;
    public long lastTryTs;
    public long sessionId;
    public string data = "";

    // In memory only: what the event filter reads, and the payload itself until a restart.
    [JsonIgnore] public string ActivityKind { get; set; } = "";
    [JsonIgnore] public string EventName { get; set; } = "";
    [JsonIgnore] public BasePayload? Data { get; set; }

    public static Request New(RequestType type, BasePayload data, string method)
    {
        var request = new Request
        {
            method = method,
            type = type,
            url = TalpexAPIEnvironment.UrlOf(type),
            sessionId = SessionUtils.Instance.SessionId,
            Data = data,
        };
        request.data = data.ToJson() ?? "";
        if (data is EventPayload e)
        {
            request.ActivityKind = e.activityKind;
            request.EventName = e.eventName;
        }
        return request;
    }

    /// <summary>A request as the native side reports it back: stamped now, its payload text taken out of the envelope it sent.</summary>
    public static Request FromJson(string reqJson)
    {
        var request = RecordJson.Read<Request>(reqJson);
        request.lastTryTs = Utils.TimestampMilliseconds;
        var envelope = RecordJson.Read<TalpexData>(request.data);
        request.data = envelope.data;
        return request;
    }

    /// <summary>Before a send: the present session, and the payload filled or refreshed into <see cref="data"/>.</summary>
    public void Refresh()
    {
        try
        {
            sessionId = SessionUtils.Instance.SessionId;
            if (Data is null) return;
            if (Data.DidFilled) Data.Refresh();
            else Data.FillFields();
            data = Data.ToJson() ?? data;
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, TalpexCore.SdkTag);
        }
    }

    /// <summary>The body of a send: nothing for a GET, otherwise the envelope.</summary>
    public string Body() => method == "GET" ? "" : new TalpexData(sessionId, data, isOffline, isFail).ToJson() ?? "";

    public Request Copy() => (Request)MemberwiseClone();

    public override string ToString()
    {
        var s = new StringBuilder(256);
        s.Append("type: ").Append(type)
            .Append(", method: ").Append(method)
            .Append(", url: ").Append(url)
            .Append(", tryCount: ").Append(tryCount)
            .Append(", statusCode: ").Append(statusCode)
            .Append(", isOffline: ").Append(isOffline)
            .Append(", isFail: ").Append(isFail)
            .Append(", lastTryTs: ").Append(lastTryTs)
            .Append(", sessionId: ").Append(sessionId)
            .Append(", data: ").Append(data)
            .Append(", EventName: ").Append(EventName)
            .Append(", Data: ").Append(Data);
        return s.ToString();
    }
}

/// <summary>The body of every request that has one: the payload as JSON text inside a JSON string.</summary>
public sealed class TalpexData : IJson
{
    public bool isOffline;
    public bool isFail;
    public long sessionId;
    public string data = "";

    public TalpexData()
    {
    }

    public TalpexData(long sessionId, string data, bool isOffline, bool isFail)
    {
        this.isOffline = isOffline;
        this.isFail = isFail;
        this.sessionId = sessionId;
        this.data = data;
    }

    public string? ToJson() => WriteOrNull(this);

    internal static string? WriteOrNull(object record)
    {
        try
        {
            return RecordJson.Write(record);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, TalpexCore.SdkTag);
            return null;
        }
    }
}

/// <summary>The root of the queue file: the requests not yet delivered.</summary>
public sealed class QueueData
{
    public List<Request> queue = new();
}

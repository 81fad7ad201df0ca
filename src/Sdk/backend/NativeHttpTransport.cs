namespace TalpexSdk;

/// <summary>
/// The desktop's native transport: it sends a signed body off the main thread and reports a failed
/// attempt back as the message "OnFailedRequest", the request as JSON with the envelope it sent in "data"
/// and the HTTP status when one came.
/// </summary>
public static class NativeHttpTransport
{
    /// <param name="delivered">Told the body of an attempt that the backend took, from the transfer's thread.</param>
    /// <returns>The transfer; it ends after its report (delivered, or the failure message) was handed on.</returns>
    public static Task Send(BackendHttp http, string method, string url, string body, string appId, string authorization, int tryCount,
        Action<string, string> sendMessage, Action<string>? delivered = null)
    {
        // Everything the report needs of the SDK is read here, on the main thread.
        var report = new Request
        {
            type = TalpexAPIEnvironment.TypeOf(url),
            method = method,
            url = url,
            tryCount = tryCount,
            data = body,
            sessionId = SessionOf(body),
        };
        return Run();

        async Task Run()
        {
            var result = await http.SendAsync(method, url, body, appId, authorization).ConfigureAwait(false);
            if (result.Outcome == WebOutcome.Success)
            {
                delivered?.Invoke(body);
                return;
            }
            report.statusCode = (int)result.StatusCode;
            report.isOffline = result.Outcome == WebOutcome.ConnectionError;
            sendMessage("OnFailedRequest", RecordJson.Write(report));
        }
    }

    private static long SessionOf(string body)
    {
        if (body.Length == 0) return 0;
        try
        {
            return RecordJson.Read<TalpexData>(body).sessionId;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return 0;
        }
    }
}

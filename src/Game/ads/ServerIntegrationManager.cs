using System.Text.Json;
using Marbleton.Game;
using Marbleton.Platform;
using Marbleton.Platform.Replay;

namespace MarbletonMonetization;

/// <summary>
/// Lets the publisher change the ad configuration without a new build: downloads a small JSON
/// document of strings from <see cref="URL"/> and copies its values, translated, into the shared
/// configuration. The download runs off the main thread, so the game never waits for the network;
/// its result is applied on the main thread on the first frame after it arrives.
/// Fetch now, activate at the next start: the adapters are built before any download can land, so
/// a good document is also kept in the preference store and applied at the next start before they
/// are built. Of a fresh document, what the running ads are not yet built from applies at once.
/// No address, no network, an error or an empty body leave a document already in force as it is,
/// and otherwise apply the defaults (every switch on, the default priorities); a body that is not a
/// document of strings leaves the configuration, and the kept document, as they were.
/// </summary>
public sealed class ServerIntegrationManager : MonoBehaviour
{
    /// <summary>The document's address (a setting). Only http and https are fetched.</summary>
    public string URL = "";
    public MonetizationData? MData;
    /// <summary>Time limit of the whole download, in real seconds.</summary>
    public float TimeoutSeconds = (float)GameSettings.DefaultRemoteTimeoutSeconds;

    Task<RemoteDocument<ServerDataAds>>? pending;
    CancellationTokenSource? cancel;

    /// <summary>The download in flight, for tests to wait on; null when none is.</summary>
    internal Task<RemoteDocument<ServerDataAds>>? PendingDownload => pending;
    public bool IsDownloading => pending is not null;

    public void ApplySettings(GameSettings settings)
    {
        URL = settings.RemoteAdConfigUrl;
        TimeoutSeconds = (float)settings.RemoteAdConfigTimeoutSeconds;
    }

    /// <summary>
    /// Applies the document kept by an earlier run (once), then starts downloading and applying a
    /// fresh one; a call while a download is running is ignored.
    /// </summary>
    public void GdataInititalizationFromServer()
    {
        if (pending is not null) return;
        if (MData is not null) RemoteAdConfig.ActivateStored(MData);
        cancel = new CancellationTokenSource();
        // A replay asks no network: the document lands at the frame it landed at when recorded.
        pending = Outside.Replaying() ? new TaskCompletionSource<RemoteDocument<ServerDataAds>>().Task
            : _download_serialized_json_data<ServerDataAds>(URL, cancel.Token);
    }

    /// <summary>The download step, generic over the reader record; it runs on a worker thread.</summary>
    internal Task<RemoteDocument<T>> _download_serialized_json_data<T>(string url, CancellationToken token) where T : class
    {
        var timeout = TimeSpan.FromSeconds(TimeoutSeconds > 0 && float.IsFinite(TimeoutSeconds) ? TimeoutSeconds : GameSettings.DefaultRemoteTimeoutSeconds);
        // Nothing to fetch: the answer is known now, so it lands on the next frame, not whenever a worker is free.
        if (!RemoteDownload.IsFetchable(url, out _))
            return Task.FromResult(new RemoteDocument<T>(RemoteDocumentStatus.NoDocument, null,
                string.IsNullOrWhiteSpace(url) ? "no address set" : $"address refused (only http and https are fetched): {url}"));
        return Task.Run(async () =>
        {
            var got = await RemoteDownload.GetAsync(url, timeout, RemoteAdConfig.MaxBytes, token).ConfigureAwait(false);
            return got.Ok ? RemoteAdConfig.ParseBody<T>(got.Body) : new RemoteDocument<T>(RemoteDocumentStatus.NoDocument, null, got.Failure);
        }, token);
    }

    protected override void Update()
    {
        if (pending is not { } download) return;
        // When the document arrives is the network's doing: a recorded run writes down the frame and what came.
        var arrived = Outside.Poll("remote document", () => download.IsCompleted ? Encode(download.IsCompletedSuccessfully
            ? download.Result : new RemoteDocument<ServerDataAds>(RemoteDocumentStatus.NoDocument, null, "download stopped")) : null);
        if (arrived is null) return;
        pending = null;
        cancel?.Dispose();
        cancel = null;
        Apply(Decode(arrived));
    }

    sealed record Arrival(RemoteDocumentStatus Status, ServerDataAds? Record, string Detail, string Text);

    static string Encode(RemoteDocument<ServerDataAds> d) => JsonSerializer.Serialize(new Arrival(d.Status, d.Record, d.Detail, d.Text));

    static RemoteDocument<ServerDataAds> Decode(string text)
    {
        var a = JsonSerializer.Deserialize<Arrival>(text)!;
        return new RemoteDocument<ServerDataAds>(a.Status, a.Record, a.Detail, a.Text);
    }

    void Apply(RemoteDocument<ServerDataAds> doc)
    {
        if (MData is null) { Debug.LogError("ServerIntegrationManager has no MonetizationData to fill."); return; }
        switch (doc.Status)
        {
            case RemoteDocumentStatus.Parsed:
                RemoteAdConfig.Store(doc);
                var waiting = RemoteAdConfig.Apply(doc.Record!, MData);
                MData.RemoteInForce = true;
                Debug.Log($"remote ad configuration applied from {URL}"
                    + (waiting.Count > 0 ? $"; {string.Join(", ", waiting)} {(waiting.Count == 1 ? "takes" : "take")} effect at the next start" : ""));
                break;
            case RemoteDocumentStatus.NoDocument when MData.RemoteInForce:
                Debug.LogWarning($"remote ad configuration not received ({doc.Detail}); the last good one stays in force");
                break;
            case RemoteDocumentStatus.NoDocument:
                RemoteAdConfig.Apply(new ServerDataAds(), MData);
                Debug.LogWarning($"remote ad configuration not received ({doc.Detail}); default ad settings applied");
                break;
            default:
                Debug.LogError($"remote ad configuration from {URL} is not valid ({doc.Detail}); ad settings left as they were");
                break;
        }
    }

    protected override void OnDestroy()
    {
        cancel?.Cancel();
    }
}

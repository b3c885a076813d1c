using System.Text.Json;
using Canvasbeat.Engine.Logging;

namespace Canvasbeat.Game.Sdk;

/// <summary>The last fetch's status: 0 success, 1 failure, 2 pending.</summary>
public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }

/// <summary>Why the last fetch failed: 0 invalid, 1 throttled, 2 error.</summary>
public enum FetchFailureReason { Invalid = 0, Throttled = 1, Error = 2 }

public sealed record RemoteConfigFetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>
/// Stand-in of the backend's remote configuration: a fetch reads remote-config.json on a background
/// thread (unless its cache is younger than the expiration asked for); activation makes the fetched
/// values the ones read.
/// </summary>
/// <param name="dataFolder">Where remote-config.json is; null fetches the defaults.</param>
public sealed class RemoteConfigBackend(string? dataFolder, Log? log)
{
    private readonly object m_lock = new();
    private Dictionary<string, JsonElement> m_fetched = new();
    private Dictionary<string, JsonElement> m_active = new();
    private DateTime m_lastSuccess = DateTime.MinValue;

    public bool DeveloperMode { get; private set; }

    /// <summary>How long a fetch takes.</summary>
    public TimeSpan FetchDelay { get; set; } = TimeSpan.FromMilliseconds(150);

    public RemoteConfigFetchInfo Info { get; private set; } = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    public void SetConfigSettings(bool developerMode) => DeveloperMode = developerMode;

    /// <summary>Fetches on a background thread; the task ends cancelled, faulted or completed.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var delay = FetchDelay;
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            Fetch(cacheExpiration);
        });
    }

    private void Fetch(TimeSpan cacheExpiration)
    {
        var now = DateTime.Now;
        lock (m_lock)
        {
            // Values younger than the expiration are served from the cache, as a real fetch would.
            if (cacheExpiration > TimeSpan.Zero && now - m_lastSuccess < cacheExpiration)
            {
                Info = Info with { LastFetchStatus = LastFetchStatus.Success };
                return;
            }
        }
        var file = SdkDataFile.Read(dataFolder, log, RemoteConfigFile.FileName, () => new RemoteConfigFile());
        lock (m_lock)
        {
            switch (file.simulate?.Trim().ToLowerInvariant())
            {
                case "canceled" or "cancelled":
                    throw new OperationCanceledException("The remote configuration fetch was cancelled.");
                case "faulted":
                    throw new IOException("The remote configuration server could not be reached.");
                case "pending":
                    Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
                    return;
                case "throttled":
                    Info = Info with
                    {
                        LastFetchStatus = LastFetchStatus.Failure,
                        LastFetchFailureReason = FetchFailureReason.Throttled,
                        ThrottledEndTime = now.AddSeconds(Math.Max(0, file.throttledSeconds)),
                    };
                    return;
                case "failed":
                    Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                    return;
                case "invalid":
                    Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Invalid };
                    return;
            }
            m_fetched = new Dictionary<string, JsonElement>(file.values ?? new());
            m_lastSuccess = now;
            Info = Info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = now };
        }
    }

    /// <summary>Makes the fetched values the active ones; false when nothing new was fetched.</summary>
    public bool ActivateFetched()
    {
        lock (m_lock)
        {
            if (ReferenceEquals(m_fetched, m_active)) return false;
            m_active = m_fetched;
            return true;
        }
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (m_lock) return new RemoteConfigValue(m_active.TryGetValue(key, out var e) ? e : null);
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (m_lock) return m_active.Keys.ToList(); }
    }
}

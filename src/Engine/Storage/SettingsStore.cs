using Canvasbeat.Files;
using Canvasbeat.Engine.Logging;

namespace Canvasbeat.Engine.Storage;

/// <summary>
/// The player's settings: ints, floats and strings under text keys, kept in memory and written to one
/// file only by <see cref="Save"/>. Setting a key with another kind replaces it; reading it as the old kind
/// then gives the default.
/// </summary>
public sealed class SettingsStore
{
    private readonly object m_lock = new();
    // Saves from two threads go one after the other, so an older snapshot never lands over a newer one.
    private readonly object m_saveLock = new();
    private readonly Dictionary<string, object> m_values;

    /// <summary>The largest settings file read; a real one is a few kilobytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Loads <paramref name="filePath"/> when present. A damaged file is set aside and the store starts empty;
    /// a file that cannot be read at all is left as it is and this run saves nothing (see <see cref="SavingDisabled"/>).
    /// </summary>
    public SettingsStore(string filePath, Log? log)
    {
        FilePath = Path.GetFullPath(filePath);
        Log = log;
        m_values = Load(log);
    }

    public string FilePath { get; }

    /// <summary>Where the store's troubles are told; a failed save is told here by whoever saves.</summary>
    public Log? Log { get; }

    /// <summary>
    /// Why this run saves nothing, or null when it saves: the file was there but could not be read (permissions,
    /// too large, a FIFO or a device), so writing the defaults over it would lose the player's progress.
    /// </summary>
    public string? SavingDisabled { get; private set; }

    public IReadOnlyList<string> Keys
    {
        get { lock (m_lock) return m_values.Keys.ToArray(); }
    }

    public int GetInt(string key, int def = 0) => Get(key, def);
    public float GetFloat(string key, float def = 0f) => Get(key, def);
    public string GetString(string key, string def = "") => Get(key, def);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        lock (m_lock) return m_values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (m_lock) m_values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (m_lock) m_values.Clear();
    }

    /// <summary>Writes every key to <see cref="FilePath"/> atomically: a crash leaves the previous file or this one.</summary>
    /// <exception cref="SettingsStoreException">The file cannot be written; the message names it.</exception>
    public void Save()
    {
        lock (m_saveLock)
        {
            if (SavingDisabled != null) return;
            byte[] content;
            lock (m_lock) content = SettingsFile.Encode(m_values);
            try
            {
                AtomicFile.WriteAllBytes(FilePath, content);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SettingsStoreException($"Cannot save the settings to {FilePath}: {e.Message}", e);
            }
        }
    }

    private T Get<T>(string key, T def)
    {
        lock (m_lock) return m_values.TryGetValue(key, out var value) && value is T typed ? typed : def;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock) m_values[key] = value;
    }

    private Dictionary<string, object> Load(Log? log)
    {
        AtomicFile.DeleteLeftoverTemps(Path.GetDirectoryName(FilePath)!, Path.GetFileName(FilePath));
        // Nothing there at all (not even a link leading nowhere) is a first start.
        if (FileStatus.Of(FilePath, followLinks: false) == null && !File.Exists(FilePath)) return new(StringComparer.Ordinal);
        byte[] content;
        try
        {
            content = RegularFile.ReadAll(FilePath, MaxFileBytes, FilePath);
        }
        catch (Exception e) when (e is FileRefusedException or IOException or UnauthorizedAccessException)
        {
            SavingDisabled = e is FileRefusedException refused
                ? refused.Missing ? "it is a link to a file that is not there" : "it " + refused.Reason
                : e.Message;
            log?.Error($"Cannot read the settings file {FilePath} ({SavingDisabled}); it is left as it is and nothing is "
                + "saved this run. Make it a readable file (or move it away) and start the game again.");
            return new(StringComparer.Ordinal);
        }
        try
        {
            return SettingsFile.Decode(content);
        }
        catch (InvalidDataException e)
        {
            var kept = SetAside();
            var where = kept != null ? $"kept as {kept}" : "could not be set aside";
            log?.Warning($"The settings file {FilePath} is damaged ({e.Message}); {where}; starting from the defaults");
            return new(StringComparer.Ordinal);
        }
    }

    /// <summary>Keeps a damaged file for inspection instead of overwriting it at the next save.</summary>
    private string? SetAside()
    {
        var stem = $"{FilePath}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        try
        {
            var target = stem;
            for (var n = 2; File.Exists(target); n++) target = $"{stem}-{n}";
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

public sealed class SettingsStoreException(string message, Exception? inner = null) : Exception(message, inner);

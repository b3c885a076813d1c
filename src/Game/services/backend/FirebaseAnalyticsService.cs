using System.Globalization;
using Canvasbeat.Engine;
using Canvasbeat.Game.Sdk;
using Quorvel.Tessaro.Core.Analytics;

namespace Quorvel.Tessaro.Core;

/// <summary>
/// The analytics sink of the whole game. Names reach the backend with spaces and hyphens made underscores;
/// 64-bit integers and floating values keep their type, everything else goes as text. Events sent before
/// the dependency check has switched it on are dropped. Each launch with analytics on counts "zeph_open_session".
/// </summary>
[InjectService]
[StartupService]
public class FirebaseAnalyticsService : FirebaseService, IFirebaseAnalytics, IStartup
{
    public const string zephSession = "zeph_open_session";

    private bool m_isEnable;

    public override bool Enable
    {
        get => m_isEnable;
        set
        {
            m_isEnable = value;
            if (!value) return;
            host.Services.Get<BackendSdk>().SetAnalyticsCollectionEnabled(true);
            Debug.Log("Enabling FIREBASE ANALYTIC.");
            LogEvent("fb_analytics_initialize");
            DoOnMainThread.QueueOnMainThread(CountSession);
        }
    }

    public static string ValidateFirebaseName(string name) => name.Replace(' ', '_').Replace('-', '_');

    public void LogEvent(string eventName)
    {
        eventName = ValidateFirebaseName(eventName);
        if (!Enable) return;
        try { host.Services.Get<BackendSdk>().LogEvent(eventName); }
        catch (Exception e) { Debug.LogError("Firebase LogEvent Exception:" + e.Message); }
    }

    public void LogEvent(string eventName, BackendParameter[] parameters)
    {
        if (host.Environment?.IsDevelopmentBuild == true) Debug.Log(eventName);
        eventName = ValidateFirebaseName(eventName);
        if (!Enable) return;
        parameters = ValidateParameterNames(parameters);
        try { host.Services.Get<BackendSdk>().LogEvent(eventName, parameters); }
        catch (Exception e) { Debug.LogError("Firebase LogEvent Exception:" + e.Message); }
    }

    /// <summary>The name rule holds for parameters too; the caller's array is left as it was.</summary>
    private static BackendParameter[] ValidateParameterNames(BackendParameter[] parameters)
    {
        BackendParameter[]? renamed = null;
        for (var i = 0; i < parameters.Length; i++)
        {
            var name = ValidateFirebaseName(parameters[i].Name);
            if (name == parameters[i].Name) continue;
            renamed ??= (BackendParameter[])parameters.Clone();
            renamed[i] = parameters[i].WithName(name);
        }
        return renamed ?? parameters;
    }

    public void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        eventName = ValidateFirebaseName(eventName);
        if (parameters == null || parameters.Count == 0)
        {
            LogEvent(eventName);
            return;
        }
        var converted = new BackendParameter[parameters.Count];
        var i = 0;
        foreach (var (key, value) in parameters) converted[i++] = ToParameter(ValidateFirebaseName(key), value);
        LogEvent(eventName, converted);
    }

    /// <summary>64-bit integers stay integers and floating values stay floating; the rest, 32-bit integers included, go as text.</summary>
    internal static BackendParameter ToParameter(string name, object? value) => value switch
    {
        long l => new BackendParameter(name, l),
        double d => new BackendParameter(name, d),
        // Through its shortest text, so 0.1f reaches the backend as 0.1 rather than 0.10000000149.
        float f => new BackendParameter(name, double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)),
        // Nothing in the game sends null; should it happen, the backend gets an empty text rather than an error.
        null => new BackendParameter(name, ""),
        _ => new BackendParameter(name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    private void CountSession()
    {
        var settings = host.Environment!.Settings;
        var count = settings.GetInt(zephSession, 0) + 1;
        settings.SetInt(zephSession, count);
        host.Services.Get<BackendSdk>().SetUserProperty(zephSession, count.ToString(CultureInfo.InvariantCulture));
    }
}

using Quorvel.Framework;

namespace Canvasbeat.Game.Screens;

/// <summary>
/// The skin templates the game carries, by resource name. Skins are built in code, so this registry is
/// their resource folder: the scenes register a builder for each skin and a load builds it afresh.
/// </summary>
public static class SkinTemplates
{
    private static readonly Dictionary<string, Func<TemplateData>> s_builders = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    public static void Register(string name, Func<TemplateData> build)
    {
        lock (s_lock) s_builders[name] = build;
    }

    public static TemplateData? Load(string name)
    {
        Func<TemplateData>? build;
        lock (s_lock) s_builders.TryGetValue(name, out build);
        return build?.Invoke();
    }
}

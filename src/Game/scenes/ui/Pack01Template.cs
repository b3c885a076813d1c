/*
 * Registers the skin by name with Build as a delegate, so registering creates no views by itself.
 * Each run of Build calls every view's Create again and pairs the result with that view's tag.
 */
using Canvasbeat.Game.Screens;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The skin "pack01": a record for every view tag the screen scenes name.</summary>
public static class Pack01Template
{
    public const string Name = "pack01";

    public static void Register() => SkinTemplates.Register(Name, Build);

    /// <summary>
    /// The views are all built together here, not one by one as screens open. Tags come from the
    /// view classes' own constants, so renaming one needs no change here.
    /// </summary>
    public static TemplateData Build() => new()
    {
        Name = Name,
        Data =
        [
            new ScreenData { Tag = HomeView.Tag, view = HomeView.Create() },
            new ScreenData { Tag = ResultView.Tag, view = ResultView.Create() },
            new ScreenData { Tag = ReviveView.Tag, view = ReviveView.Create() },
            new ScreenData { Tag = SettingsView.Tag, view = SettingsView.Create() },
            new ScreenData { Tag = GalleryView.Tag, view = GalleryView.Create() },
            new ScreenData { Tag = TutorialView.Tag, view = TutorialView.Create() },
            new ScreenData { Tag = AdsView.Tag, view = AdsView.Create() },
            new ScreenData { Tag = AdsView.PreviewTag, view = AdsView.CreatePreview() },
        ],
    };
}

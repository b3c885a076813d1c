/*
 * Paints the agent's current ad as rectangles and text, and tells which screen points that ad
 * takes up. Covers and DrawOverlay only read Playing and m_banner, which the agent's show, load
 * and update methods change, so drawing never moves an ad forward. CloseButtonRect and BannerRect
 * hold the tap areas: Play and Update test the mouse against the same rectangles that are drawn
 * here, so a layout change there moves the picture and the tap area together. Y grows downwards
 * from the top of the window.
 */
using System.Numerics;
using Canvasbeat.Engine.Rendering;
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Game.Sdk;

/// <summary>How the stand-in's ads look: drawn over every scene, in screen pixels.</summary>
public sealed partial class AdMediationAgent
{
    private static readonly Color s_backdrop = new(0.04f, 0.04f, 0.07f);
    private static readonly Color s_panel = new(0.13f, 0.14f, 0.22f);
    private static readonly Color s_accent = new(1f, 0.78f, 0.25f);
    private static readonly Color s_text = new(0.95f, 0.95f, 1f);
    private static readonly Color s_dim = new(0.7f, 0.72f, 0.82f);
    private static readonly Color[] s_paints =
    [
        new(0.95f, 0.35f, 0.4f), new(0.3f, 0.8f, 0.5f), new(0.35f, 0.55f, 1f), new(1f, 0.8f, 0.25f), new(0.75f, 0.45f, 0.95f),
    ];

    /// <summary>
    /// A playing ad covers every point, not just its panel, while a banner covers only its strip.
    /// BannerVisible is true only when m_banner is set, which is what makes the "!" hold.
    /// </summary>
    public override bool Covers(Vector2 point, Vector2 screenSize) =>
        Playing != null || (BannerVisible && BannerRect(screenSize, m_banner!.Position).Contains(point));

    public override void DrawOverlay(UiDrawList list, Vector2 screen)
    {
        // A playing ad hides the banner, matching Update, which takes banner taps only when
        // nothing is playing.
        if (Playing is { } playing) DrawPlayback(list, screen, playing);
        else if (BannerVisible) DrawBanner(list, screen, m_banner!.Position);
    }

    /// <summary>The close button, at the top right, big enough for a thumb.</summary>
    internal static ScreenRect CloseButtonRect(Vector2 screen)
    {
        // On a 720 by 1280 window the side is 72 and the margin 25.2, so the button spans x 622.8
        // to 694.8 and y 25.2 to 97.2.
        var side = Math.Clamp(MathF.Min(screen.X, screen.Y) * 0.1f, 36, 96);
        var margin = side * 0.35f;
        var min = new Vector2(screen.X - margin - side, margin);
        return new ScreenRect(min, min + new Vector2(side));
    }

    /// <summary>The banner strip across the window, at the bottom (or the top, position 1).</summary>
    internal static ScreenRect BannerRect(Vector2 screen, int position)
    {
        var height = Math.Clamp(screen.Y * 0.075f, 44, 110);
        // Any position other than 1 means the bottom: a window 1280 high gives a strip 96 high
        // starting at y 1184.
        var top = position == 1 ? 0 : screen.Y - height;
        return new ScreenRect(new Vector2(0, top), new Vector2(screen.X, top + height));
    }

    private static void DrawPlayback(UiDrawList list, Vector2 screen, AdPlayback playing)
    {
        // Text is sized from the shorter side, so it keeps its proportion in portrait and
        // landscape.
        var unit = MathF.Min(screen.X, screen.Y);
        list.AddRect(Vector2.Zero, screen, s_backdrop);

        // The "video": paint stripes sweeping across a panel, so the ad visibly plays.
        var panelSize = new Vector2(screen.X * 0.84f, screen.Y * 0.42f);
        var panelPos = new Vector2((screen.X - panelSize.X) / 2, screen.Y * 0.24f);
        list.AddRect(panelPos, panelSize, s_panel);
        var t = (float)playing.Elapsed;
        for (var i = 0; i < s_paints.Length; i++)
        {
            // Stripes start a fifth of the way apart and wrap at 1: at 2 s, stripe 3 is at 0.7 +
            // 0.6 = 1.3, so 0.3.
            var phase = (t * 0.35f + i / (float)s_paints.Length) % 1f;
            var width = panelSize.X * 0.12f;
            // Taking the stripe's width off the travel keeps it inside the panel at both ends.
            var x = panelPos.X + phase * (panelSize.X - width);
            // Heights swing between 35% and 85% of the panel, measured up from its bottom edge.
            var height = panelSize.Y * (0.35f + 0.5f * MathF.Abs(MathF.Sin(t * 1.7f + i)));
            list.AddRect(new Vector2(x, panelPos.Y + panelSize.Y - height), new Vector2(width, height), s_paints[i]);
        }

        var isVideo = playing.Kind == AdPlaybackKind.RewardedVideo;
        list.AddText(isVideo ? "Rewarded video" : "Advertisement", new Vector2(0, screen.Y * 0.1f), new Vector2(screen.X, unit * 0.08f),
            unit * 0.065f, s_text, TextAnchor.MiddleCenter, null);
        list.AddText("Canvasbeat · paint your own songs", new Vector2(0, panelPos.Y + panelSize.Y + unit * 0.04f),
            new Vector2(screen.X, unit * 0.06f), unit * 0.042f, s_dim, TextAnchor.MiddleCenter, null);

        // SecondsLeft rounds up, so 4.2 s into a 5 s video it still reads 1.
        var left = playing.SecondsLeft;
        var countdown = isVideo
            ? left > 0 ? $"Reward in {left} s" : "Reward earned"
            : left > 0 ? $"Closes in {left} s" : "";
        list.AddText(countdown, new Vector2(0, screen.Y * 0.78f), new Vector2(screen.X, unit * 0.1f), unit * 0.075f, s_accent, TextAnchor.MiddleCenter, null);

        // Progress along the bottom.
        var barPos = new Vector2(screen.X * 0.08f, screen.Y * 0.9f);
        var barSize = new Vector2(screen.X * 0.84f, MathF.Max(6, unit * 0.015f));
        list.AddRect(barPos, barSize, s_panel);
        var done = (float)Math.Clamp(playing.Elapsed / playing.Duration, 0, 1);
        list.AddRect(barPos, new Vector2(barSize.X * done, barSize.Y), s_accent);

        var close = CloseButtonRect(screen);
        list.AddRect(close.Min, close.Size, new Color(1, 1, 1, 0.18f));
        list.AddText("X", close.Min, close.Size, close.Size.Y * 0.6f, s_text, TextAnchor.MiddleCenter, null);
        // Finish pays only for a video that ran its full duration, hence the warning while time is
        // left.
        if (isVideo && left > 0)
            list.AddText("closing now gives no reward", new Vector2(0, close.Max.Y + unit * 0.01f), new Vector2(close.Max.X, unit * 0.05f),
                unit * 0.032f, s_dim, TextAnchor.UpperRight, null);
    }

    private static void DrawBanner(UiDrawList list, Vector2 screen, int position)
    {
        var rect = BannerRect(screen, position);
        list.AddRect(rect.Min, rect.Size, s_panel);
        var stripe = MathF.Max(2, rect.Size.Y * 0.06f);
        // The accent line lies on the edge facing the scene: the lower one for a top banner, else
        // the upper.
        var stripeY = position == 1 ? rect.Max.Y - stripe : rect.Min.Y;
        list.AddRect(new Vector2(0, stripeY), new Vector2(screen.X, stripe), s_accent);
        var tag = new Vector2(rect.Size.Y * 0.9f, rect.Size.Y * 0.5f);
        var tagPos = new Vector2(rect.Size.Y * 0.3f, rect.Min.Y + (rect.Size.Y - tag.Y) / 2);
        list.AddRect(tagPos, tag, s_accent);
        list.AddText("AD", tagPos, tag, tag.Y * 0.7f, s_panel, TextAnchor.MiddleCenter, null);
        list.AddText("Canvasbeat · import your own songs", new Vector2(tagPos.X + tag.X, rect.Min.Y),
            new Vector2(screen.X - tagPos.X - tag.X, rect.Size.Y), rect.Size.Y * 0.34f, s_text, TextAnchor.MiddleCenter, null);
    }
}

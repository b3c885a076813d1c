using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Animation;
using Canvasbeat.Engine.UI;
using Quorvel.Framework;

namespace Canvasbeat.Game.Scenes.UI;

/// <summary>The pieces the screens share: star rows, song lists, the loading overlay and the no-video notice.</summary>
public static class Widgets
{
    /// <summary>A row of <paramref name="count"/> stars, each a dim star with its lit image over it.</summary>
    public static StarList Stars(GameObject parent, string name, int count, float size, float gap)
    {
        var row = Ui.Child(parent, name);
        var list = row.AddComponent<StarList>();
        var stars = new Star[count];
        var width = count * size + (count - 1) * gap;
        row.Rect().sizeDelta = new Vector2(width, size);
        for (var i = 0; i < count; i++)
        {
            var slot = Ui.Child(row, "Star" + (i + 1));
            slot.At(i * (size + gap), 0, size, size);
            var off = slot.AddComponent<Image>();
            off.sprite = Shapes.Star();
            off.color = Palette.StarOff;
            off.raycastTarget = false;
            var lit = Ui.Child(slot, "Lit");
            lit.Rect().Stretch();
            var on = lit.AddComponent<Image>();
            on.sprite = Shapes.Star();
            on.color = Palette.Gold;
            on.raycastTarget = false;
            on.enabled = false;
            var star = slot.AddComponent<Star>();
            star.m_Image = on;
            stars[i] = star;
        }
        list.m_stars = stars;
        return list;
    }

    /// <summary>A song list filling <paramref name="area"/>, with cells of <see cref="SongCell"/>.</summary>
    public static SongList SongList(GameObject area, string name)
    {
        var go = Ui.Child(area, name);
        go.Rect().Stretch();
        var list = go.AddComponent<SongList>();
        // The list itself takes drags and the wheel over the gaps between cards.
        list.color = new Canvasbeat.Engine.Rendering.Color(0, 0, 0, 0);
        list.cellSize = SongCell.Height;
        list.spacing = 22;
        list.paddingTop = 12;
        list.paddingBottom = 40;
        list.cellTemplate = SongCell.Create();
        return list;
    }

    /// <summary>A full-screen cover that takes every touch while a song is about to start.</summary>
    public static GameObject LoadingOverlay(GameObject parent)
    {
        var overlay = Ui.Fill(parent, "LoadingOverlay", Palette.Dim, blocksPointer: true).gameObject;
        var card = Ui.Panel(overlay, "Card", Palette.Card, 520, 200, 0.5f).gameObject;
        card.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(520, 200));
        Ui.Label(card, "Text", "Loading…", 56, Palette.Text);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>A notice that pops up and goes again when no rewarded video can be shown.</summary>
    public static Animator NoVideoNotice(GameObject parent)
    {
        var notice = Ui.Panel(parent, "NoVideoNotice", Palette.Danger, 860, 150, 0.5f).gameObject;
        notice.FromBottom(300, 860, 150);
        notice.GetComponent<Image>()!.raycastTarget = false;
        Ui.Label(notice, "Text", "No video available right now", 46, Palette.Text);
        notice.transform.localScale = new Vector3(0, 0, 1);
        var hidden = new AnimationClip("Hidden", 0.1f).AddScale("", new Keyframe<Vector3>(0, new Vector3(0, 0, 1)));
        var show = new AnimationClip(CustomEventListener.NoInternetAnimation, 2.6f).AddScale("",
            new Keyframe<Vector3>(0, new Vector3(0.6f, 0.6f, 1)),
            new Keyframe<Vector3>(0.15f, new Vector3(1.06f, 1.06f, 1)),
            new Keyframe<Vector3>(0.25f, new Vector3(1, 1, 1)),
            new Keyframe<Vector3>(2.3f, new Vector3(1, 1, 1)),
            new Keyframe<Vector3>(2.6f, new Vector3(0, 0, 1)));
        var animator = notice.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("Hidden", hidden).AddState(CustomEventListener.NoInternetAnimation, show);
        // The revive screen shows it while the game beneath is paused at time scale 0.
        notice.AddComponent<RealTimeAnimation>().animator = animator;
        return animator;
    }
}

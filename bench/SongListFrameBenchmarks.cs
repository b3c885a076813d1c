using Canvasbeat.Testing;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Engine.Platform;
using Canvasbeat.Engine.Scenes;
using Canvasbeat.Engine.Storage;
using Canvasbeat.Engine.Timing;
using Canvasbeat.Engine.UI;
using Canvasbeat.Game.Scenes.UI;
using Canvasbeat.Game.Songs;
using Quorvel.Framework;

namespace Canvasbeat.Bench;

/// <summary>
/// The home screen's song list with 1,000 songs on the real cards (picture, title, artist, stars, length and best
/// score, preview, play or lock), scrolled up and down by the wheel so cards scroll out and are bound to new songs.
/// Target: a frame, with its draw list, at most 2 ms.
/// </summary>
[MemoryDiagnoser]
public class SongListFrameBenchmarks
{
    private const int Songs = 1000;
    private GameHost m_host = null!;
    private SteppedClock m_clock = null!;
    private UiSystem m_ui = null!;
    private Scene m_scene = null!;
    private string m_data = null!;
    private float m_direction = -1;
    private SongList m_list = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_data = Directory.CreateTempSubdirectory("canvasbeat-list-bench").FullName;
        m_clock = new SteppedClock();
        m_host = new GameHost(m_clock, new Log(null, TextWriter.Null));
        m_host.Screen.width = 540;
        m_host.Screen.height = 960;
        var assets = RepoAssets.Folder;
        var settings = new SettingsStore(Path.Combine(m_data, AppEnvironment.SettingsFileName), null);
        settings.SetInt(CustomUserData.playTimes, 1);
        m_host.Environment = new AppEnvironment(RuntimePlatform.LinuxPlayer, m_data, assets, settings);
        var library = new SongLibrary(assets, m_data, m_host.Log);
        m_host.Services.Add(library);
        var real = library.Songs;

        var root = Ui.Screen(new GameObject("Home"));
        var area = Ui.Child(Ui.Column(root), "ListArea");
        area.Rect().Stretch(top: 290, bottom: 360);
        var list = Widgets.SongList(area, "SongList");
        var songs = new List<ISongData>(Songs);
        for (var i = 0; i < Songs; i++)
        {
            var song = real[i % real.Count];
            songs.Add(new SongData { Id = song.Id ?? "", Name = song.Title, Level = i % real.Count + 1, Star = i % 4, UnlockCondition = i % 3 == 0 ? UnlockType.Ads : UnlockType.Default });
        }
        list.ShowSong(songs);
        m_ui = UiSystem.Of(m_host);
        m_scene = m_host.Scenes.ActiveScene;
        m_host.Frame();
        m_host.Input.MovePointer(new Vector2(270, 480));
        m_list = list;
        // Every picture's thumbnail is made once, as the first scroll through the list does.
        var start = list.scrollOffset;
        for (var i = 0; i < 200; i++) FrameScrollingTheList();
        var pictures = list.cells.Count(c => c.activeSelf && c.GetComponent<SongCardPicture>()!.thumb!.texture != null);
        if (list.scrollOffset == start || pictures < 4)
            throw new InvalidOperationException($"Not the list meant: scrolled {list.scrollOffset - start}, {pictures} cards with pictures.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host.Dispose();
        Directory.Delete(m_data, true);
    }

    [Benchmark]
    public int FrameScrollingTheList()
    {
        // The wheel, a notch a frame, back and forth over the first hundred songs, so cards keep being recycled.
        if (m_list.scrollOffset > 100 * SongCell.Height) m_direction = 1;
        else if (m_list.scrollOffset <= 0) m_direction = -1;
        m_host.Input.Scroll(m_direction);
        m_clock.Advance(1.0 / 60);
        m_host.Frame();
        return m_ui.BuildDrawList(m_scene).Commands.Count;
    }
}

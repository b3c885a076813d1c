/*
 * Drives the home screen through a booted ShellApp whose library holds twelve songs, six of them
 * written to a temporary folder before the boot. Tests act through the host's input or the driver,
 * step a frame so that the screen reacts, and then read the list, its cells, the finder or the
 * driver's record of states and events. They cover scrolling, dragging, cell placement, search,
 * sorting, starting a song and a library that changes while the list is shown. Each test gets its
 * own app and folder, and Dispose removes both.
 */
using System.Numerics;
using Canvasbeat.Engine;
using Canvasbeat.Game.Tests.Shell;
using Quorvel.Framework;
using Canvasbeat.Game.Driving;

namespace Canvasbeat.Game.Tests.Screens;

/// <summary>The home screen with more songs than fit, so the list has to scroll.</summary>
public sealed class HomeScreenTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("canvasbeat-home").FullName;
    private readonly ShellApp m_app;

    public HomeScreenTests()
    {
        // Six imported songs after the six of the list; the last one is unlocked by a video.
        for (var i = 1; i <= 6; i++)
        {
            // Ids and levels run from 11 to 16, even numbers get an artist and number 6 gets type
            // 2. The search, sort and locked song tests rely on these differences. In this string
            // double braces insert a value and single ones belong to the JSON.
            Scenes.FixtureSongFolder.WriteInto(Path.Combine(m_data, "songs", "extra" + i),
                $$"""{"title": "Extra {{i}}", "fileName": "extra{{i}}", "id": "{{10 + i}}", "level": {{10 + i}}, "type": {{(i == 6 ? 2 : 0)}}, "audio": "audio.wav", "picture": "picture.png", "length": 30.5{{(i % 2 == 0 ? ", \"artist\": \"Beyoncé Band\"" : "")}}}""");
        }
        m_app = ShellApp.Boot(m_data, ScriptedGame.Scene(), s => s.SetInt(CustomUserData.playTimes, 1));
    }

    public void Dispose()
    {
        // The app is shut down first, so that it no longer uses the folder when that is deleted.
        m_app.Dispose();
        Directory.Delete(m_data, true);
    }

    private SongList List => EngineObject.FindObjectOfType<SongList>()!;

    [Fact]
    public void TheWheelAndADragScrollTheSongListAndATapAfterADragIsNotAClick()
    {
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        Assert.True(List.maxScrollOffset > 0);
        // A song far below the view has no cell yet, so the driver must scroll to reach it.
        Assert.Null(d.SongCell("Extra 6"));

        var centre = d.CentreOf(List.gameObject);
        m_app.Host.Input.MovePointer(centre);
        // The wheel goes to what lies under the pointer, hence the move first. One notch is 120,
        // so two notches down give 240, or the end of the list if that comes sooner.
        m_app.Host.Input.Scroll(-2);
        m_app.Host.Step();
        Assert.Equal(Math.Min(240, List.maxScrollOffset), List.scrollOffset, 3);
        // Five notches up from there would pass the top, and the offset stops at 0.
        m_app.Host.Input.Scroll(5);
        m_app.Host.Step();
        Assert.Equal(0, List.scrollOffset);

        // A finger pulling the list up over a card drags the list and starts no song.
        m_app.Do(d.Drag(centre, centre - new Vector2(0, 150)));
        Assert.True(List.scrollOffset > 200, $"scrolled {List.scrollOffset}");
        Assert.IsType<StateHome>(d.CurrentState);

        m_app.Do(d.TapSong("Extra 6"));
        // The locked song asks for its video: the tap after the drag was a click again.
        Assert.Equal(["HomeStateInit", "StateHome", "StateAds"], d.States.Take(3));
    }

    [Fact]
    public void AMovingListPlacesEachCellOnItsAxisWithNoDepth()
    {
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        var cells = EngineObject.FindObjectsOfType<SongListItem>().Where(c => c.gameObject.activeInHierarchy).ToArray();
        // Puts the cells off their axis on purpose: a list that rewrote just the vertical position
        // while scrolling would leave the 4 and the 7 in place.
        foreach (var cell in cells) cell.transform.localPosition = new Vector3(4, 0, 7);

        m_app.Host.Input.MovePointer(d.CentreOf(List.gameObject));
        m_app.Host.Input.Scroll(-1);
        m_app.Host.Step();

        // Cells that the scroll has switched off are left out, as they need not have been placed
        // again.
        Assert.All(cells.Where(c => c.gameObject.activeInHierarchy), c => Assert.Equal((0f, 0f), (c.transform.localPosition.X, c.transform.localPosition.Z)));
    }

    [Fact]
    public void TypingFindsSongsByTitleOrArtistAndTheSortButtonCyclesTheOrder()
    {
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        var finder = EngineObject.FindObjectOfType<Canvasbeat.Game.Screens.SongFinder>()!;
        string[] Shown() => List.Items.Select(s => s.Name).ToArray();

        // Capitals without an accent still find the artist, so the search ignores both case and
        // accents. The even numbered songs are the ones that carry it.
        foreach (var c in "BEYONCE") m_app.Host.Input.TypeChar(c);
        m_app.Host.Step();
        Assert.Equal("BEYONCE", finder.Query);
        Assert.Equal(["Extra 2", "Extra 4", "Extra 6"], Shown());
        Assert.Equal(["Extra 2", "Extra 4", "Extra 6"], Shown());
        Assert.Equal("Find: BEYONCE", d.TextOf("FindText"));
        m_app.Host.Input.TapKey(Canvasbeat.Engine.InputSystem.KeyCode.Escape);
        m_app.Host.Step();
        // Six songs of the game and six imported ones: the whole list is back.
        Assert.Equal(12, Shown().Length);
        Assert.IsType<StateHome>(d.CurrentState); // Esc cleared the search and did not quit

        // The match may start in the middle of a title.
        foreach (var c in "tra 3") m_app.Host.Input.TypeChar(c);
        m_app.Host.Step();
        Assert.Equal(["Extra 3"], Shown());
        m_app.Host.Input.TypeChar('x');
        m_app.Host.Step();
        Assert.Equal(("Find: tra 3x · no match", 0), (d.TextOf("FindText"), Shown().Length));
        m_app.Host.Input.TapKey(Canvasbeat.Engine.InputSystem.KeyCode.Backspace);
        m_app.Host.Step();
        // The Backspace above took the x; these five take the characters of "tra 3" one by one,
        // space included.
        for (var i = 0; i < 5; i++)
        {
            m_app.Host.Input.TapKey(Canvasbeat.Engine.InputSystem.KeyCode.Backspace);
            m_app.Host.Step();
        }
        Assert.Equal("", finder.Query);

        // Each press moves to the next order: first by title, then with the songs of the shared
        // artist on top, then with the highest levels, 16 and 15, leading.
        m_app.Do(d.Tap("SortButton"));
        Assert.Equal(("Sort: title", "Cobalt Steps"), (finder.sortText!.text, Shown()[0]));
        m_app.Do(d.Tap("SortButton"));
        Assert.Equal(["Extra 2", "Extra 4", "Extra 6"], Shown()[..3]);
        m_app.Do(d.Tap("SortButton"));
        Assert.Equal(["Extra 6", "Extra 5"], Shown()[..2]);
        Assert.Equal("Beyoncé Band", EngineObject.FindObjectsOfType<SongListItem>().First(c => c.itemData?.Name == "Extra 6").artistText!.text);
    }

    [Fact]
    public void TheStartButtonPlaysTheCurrentSongAndACellShowsOrderTitleAndBadge()
    {
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        var cell = d.SongCell("Mirefall")!;
        Assert.Equal(("2.", "Mirefall", true, false), (cell.orderText!.text, cell.nameText!.text, cell.m_PlayIcon!.gameObject.activeSelf, cell.m_AdsIcon!.gameObject.activeSelf));
        Assert.Equal("Tundrel", d.TextOf("SongTitle"));
        m_app.Do(d.Tap("StartButton"));
        m_app.Do(d.WaitForScreen<StatePlay>());
        Assert.Equal("Tundrel", EngineObject.FindObjectOfType<ScriptedGame>()!.song?.Name);
        // The song_impression events are filtered out, so the check holds however many of them the
        // list reports.
        Assert.Equal(["song_click", "song_ap"], d.Events.Select(e => e.Name).Where(n => n != "song_impression"));
    }

    [Fact]
    public void TheDriverBringsACardHalfOutOfViewBackInToTapIt()
    {
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        // The first card sticks out above the list, while the cell of the song is still live.
        List.scrollOffset = 120;
        m_app.Host.Step();
        // A live cell is thus no proof that its card can be tapped where it stands; the driver has
        // to scroll it into view first.
        Assert.NotNull(d.SongCell("Tundrel"));
        m_app.Do(d.TapSong("Tundrel"));
        m_app.Do(d.WaitForScreen<StatePlay>());
        Assert.Equal("Tundrel", EngineObject.FindObjectOfType<ScriptedGame>()!.song?.Name);
    }

    [Fact]
    public void SongsThatComeOrGoMeanwhileJoinOrLeaveTheListWhereThePlayerIsKeepingTheSearchAndTheOrder()
    {
        var d = m_app.Driver;
        m_app.Do(d.WaitForScreen<StateHome>());
        var finder = EngineObject.FindObjectOfType<Canvasbeat.Game.Screens.SongFinder>()!;
        var library = m_app.Host.Services.Get<Canvasbeat.Game.Songs.SongLibrary>();
        string[] Shown() => List.Items.Select(s => s.Name).ToArray();
        // Finds the song at the top edge by dividing the offset, less the padding, by the height
        // of one row and dropping the fraction. An offset of padding + 3 rows + 20 gives index 3.
        string TopCard() => List.Items[(int)((List.scrollOffset - List.paddingTop) / (List.cellSize + List.spacing))].Name;
        void Import(int id, string title) => Scenes.FixtureSongFolder.WriteInto(Path.Combine(m_data, "songs", "new" + id),
            $$"""{"title": "{{title}}", "fileName": "new{{id}}", "id": "{{id}}", "level": {{id}}, "audio": "audio.wav", "picture": "picture.png", "length": 30.5}""");

        // By title, scrolled down to "Extra 3"; the song picked is about to go away.
        m_app.Do(d.Tap("SortButton"));
        var step = List.cellSize + List.spacing;
        // By title the list begins Cobalt Steps, Extra 1, Extra 2, Extra 3, so row 3 is on top
        // with 20 of it scrolled away.
        List.scrollOffset = List.paddingTop + 3 * step + 20;
        m_app.Host.Step();
        Assert.Equal("Extra 3", TopCard());
        Quorvel.Tessaro.Core.Bootstrap.GetService<IUserData>()!.SetCurrentSong(List.Items.First(s => s.Name == "Extra 5"));

        // A song that sorts first comes and one goes, while the player looks (told from a worker, as a scan does).
        Import(30, "Aurora");
        // The folder stays inside songs under a name with a leading dot, and the reread no longer
        // lists its song.
        Directory.Move(Path.Combine(m_data, "songs", "extra5"), Path.Combine(m_data, "songs", ".library-away"));
        Task.Run(library.Reread).Wait();
        // The reread is complete once the wait returns; this frame lets the screen take up the
        // result.
        m_app.Host.Step();
        Assert.Equal("Aurora", Shown()[0]);
        Assert.DoesNotContain("Extra 5", Shown());
        // Aurora enters above the view, so the offset grows by exactly one row and the same card
        // stays under the player's eyes. Extra 5 lay below and its removal shifts nothing.
        Assert.Equal(("Extra 3", List.paddingTop + 4 * step + 20), (TopCard(), List.scrollOffset));
        Assert.Equal("Sort: title", finder.sortText!.text);
        // The start button no longer offers the song that went, but the catalogue's first.
        Assert.Equal("Tundrel", d.TextOf("SongTitle"));

        // What the player typed still filters the songs that come.
        foreach (var c in "extra") m_app.Host.Input.TypeChar(c);
        m_app.Host.Step();
        Import(31, "Extra 7");
        Task.Run(library.Reread).Wait();
        m_app.Host.Step();
        Assert.Equal("extra", finder.Query);
        // Extra 7 passes the filter and joins at its place by title, while Aurora stays hidden
        // although it is in the library.
        Assert.Equal(["Extra 1", "Extra 2", "Extra 3", "Extra 4", "Extra 6", "Extra 7"], Shown());
        m_app.Do(d.TapSong("Extra 7"));
        m_app.Do(d.WaitForScreen<StatePlay>());
        Assert.Equal("Extra 7", EngineObject.FindObjectOfType<ScriptedGame>()!.song?.Name);
    }
}

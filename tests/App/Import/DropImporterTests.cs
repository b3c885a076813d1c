/*
 * Drives DropImporter with real files: a test makes them in a temporary folder, hands their paths
 * to Drop, waits on Idle, then reads Message, the texts of Overlay and what lies in the data
 * folder. The import runs while the test thread goes on, so a result may be asserted only once
 * Idle has completed. Waits carry a time limit, so a stuck import fails the test instead of
 * hanging it. The libc calls make what managed file calls cannot: a FIFO, and a name whose bytes
 * are not UTF-8. The last test calls Wrap on its own, with no importer.
 */
using System.Numerics;
using Canvasbeat.App.Import;
using Canvasbeat.Engine.UI;
using StbImageSharp;

namespace Canvasbeat.App.Tests.Import;

/// <summary>Files dropped onto the window, taken by the importer as the window hands them over.</summary>
public sealed partial class DropImporterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder. Dropped files
    /// are made beside the data folder, not in it, so that DataFiles lists nothing the test itself
    /// put there.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("canvasbeat-drop").FullName;
    private string Data => Path.Combine(m_folder, "data");

    public DropImporterTests() => Directory.CreateDirectory(Data);

    public void Dispose() => Directory.Delete(m_folder, true);

    /// <summary>
    /// Walks up from the folder of the test binaries to the one holding Canvasbeat.sln, so the
    /// tests must run from somewhere below the source tree.
    /// </summary>
    private static string Assets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Canvasbeat.sln"))) dir = dir.Parent!;
        return Path.Combine(dir.FullName, "assets");
    }

    private DropImporter Importer() => new(() => (Data, Assets()));

    /// <summary>
    /// Sorted, since the file system promises no order and two listings are compared item by item.
    /// Folders are listed too, so even an empty song folder left behind would show.
    /// </summary>
    private string[] DataFiles() => Directory.GetFileSystemEntries(Data, "*", SearchOption.AllDirectories).Order().ToArray();

    /// <summary>
    /// A null list, which is what Overlay gives when there is no card, becomes an empty array, so
    /// callers can count texts without a null check.
    /// </summary>
    private static string[] Texts(UiDrawList? list) => list?.Commands.OfType<UiText>().Select(t => t.Text).ToArray() ?? [];

    /// <summary>A 6 s mono WAV of clicks at 120 beats a minute, made here.</summary>
    private string ClickWav(string name)
    {
        const int rate = 22050;
        var samples = new short[rate * 6];
        // Beats start 11025 samples apart. The last starts at 11 * 11025 = 121275 and its 800
        // samples end before 122075, inside the 132300 of the array. The pitch steps through three
        // values, about 1053, 2106 and 3158 Hz, so the clicks are not all alike.
        for (var beat = 0; beat < 12; beat++)
            for (var i = 0; i < 800; i++)
                samples[(int)(beat * 0.5 * rate) + i] = (short)(20000 * Math.Exp(-i / 150.0) * Math.Sin(i * 0.3 * (1 + beat % 3)));
        var path = Path.Combine(m_folder, name);
        // Disposed before the caller gets the path back, so the file is complete and closed by the
        // time it is dropped or moved.
        using var w = new BinaryWriter(File.Create(path));
        // BinaryWriter takes the width of a field from the argument's type, so the casts to short
        // keep the two-byte fields two bytes wide. The u8 literals go out as bare bytes, where a
        // string would get a length prefix. The RIFF size is 36 header bytes plus 264600 of
        // samples.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return path;
    }

    [Theory]
    [InlineData("notes.txt", "hello, not a song", "notes.txt is not a music file")]
    [InlineData("song.mp3", "", "song.mp3 is not a music file")]            // empty, whatever its name says
    [InlineData("cover.png", "\x89PNG", "A picture alone is not a song")]
    public void ADroppedFileThatIsNotMusicGivesOneMessageAndWritesNothing(string name, string content, string said)
    {
        var file = Path.Combine(m_folder, name);
        File.WriteAllText(file, content);
        // Taken before the importer exists, so a write by its constructor would be caught as well
        // as one by the drop.
        var before = DataFiles();
        var importer = Importer();

        importer.Drop([file]);
        Assert.True(importer.Idle.Wait(TimeSpan.FromSeconds(30)));

        var texts = Texts(importer.Overlay(new Vector2(960, 540)));
        var text = Assert.Single(texts);
        Assert.Contains(said, text);
        Assert.True(importer.Message?.error);
        Assert.Equal(before, DataFiles());
    }

    /// <summary>
    /// One good file is enough for a message that is not an error, even though the same message
    /// names the file that was refused.
    /// </summary>
    [Fact]
    public void ADroppedMusicFileIsImportedWithAPicturePaintedFromItsOwnAnalysis()
    {
        var wav = ClickWav("Click Song.wav");
        var text = Path.Combine(m_folder, "readme.txt");
        File.WriteAllText(text, "not music");
        var importer = Importer();

        importer.Drop([wav, text]);
        Assert.True(importer.Idle.Wait(TimeSpan.FromSeconds(120)));

        var message = importer.Message!.Value;
        Assert.False(message.error, message.text);
        Assert.Contains("Imported \"Click Song\"", message.text);
        Assert.Contains("readme.txt is not a music file", message.text);
        var folder = Path.Combine(Data, "songs", "click-song");
        Assert.True(File.Exists(Path.Combine(folder, "tracks.json")));
        // Asking for RedGreenBlue gives three bytes a pixel whatever the PNG stores, which the
        // steps of three below rely on.
        var picture = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, "picture.png")), ColorComponents.RedGreenBlue);
        Assert.Equal((520, 336), (picture.Width, picture.Height));
        // A pixel's bytes are packed into one number so that the set counts distinct colours: (20,
        // 200, 90) becomes 0x14C85A.
        var colours = new HashSet<int>();
        for (var i = 0; i < picture.Data.Length; i += 3) colours.Add(picture.Data[i] << 16 | picture.Data[i + 1] << 8 | picture.Data[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the stand-in picture was not painted over");
        Assert.Empty(Directory.GetFiles(folder, "*.painted"));
    }

    [Fact]
    public void APictureDroppedWithOneMusicFileBecomesItsPicture()
    {
        var cover = Path.Combine(m_folder, "cover.png");
        using (var bitmap = new SkiaSharp.SKBitmap(400, 300))
        {
            bitmap.Erase(new SkiaSharp.SKColor(20, 200, 90));
            File.WriteAllBytes(cover, bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100).ToArray());
        }
        var importer = Importer();
        // The picture comes first in the drop, so the importer cannot simply take the first file
        // for the song.
        importer.Drop([cover, ClickWav("Green.wav")]);
        Assert.True(importer.Idle.Wait(TimeSpan.FromSeconds(120)));

        Assert.False(importer.Message!.Value.error, importer.Message.Value.text);
        var picture = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(Data, "songs", "green", "picture.png")), ColorComponents.RedGreenBlue);
        // The cover is one flat colour, so the first pixel speaks for the whole picture, and
        // scaling or cropping does not change it.
        Assert.Equal((20, 200, 90), (picture.Data[0], picture.Data[1], picture.Data[2]));
    }

    [Fact]
    public void WhileImportingTheCardShowsTheSongAndItsProgress()
    {
        var importer = Importer();
        Assert.Null(importer.Overlay(new Vector2(960, 540)));
        importer.Drop([ClickWav("Slow.wav")]);
        var sawProgress = false;
        var deadline = DateTime.UtcNow.AddSeconds(120);
        // The deadline ends the loop if the import never does; the assertion after it then tells
        // the two endings apart.
        while (!importer.Idle.IsCompleted && DateTime.UtcNow < deadline)
        {
            var texts = Texts(importer.Overlay(new Vector2(960, 540)));
            if (texts.Any(t => t.Contains("Importing Slow.wav"))) sawProgress = true;
            Thread.Sleep(1);
        }
        Assert.True(importer.Idle.IsCompleted);
        // A fast machine may finish before the first look; the finished card is then all there is to see.
        Assert.True(sawProgress || importer.Message is { error: false });
        // The finished card replaces the progress card: one text is left, and it is the result.
        Assert.Contains("Imported \"Slow\"", Assert.Single(Texts(importer.Overlay(new Vector2(960, 540)))));
    }

    /// <summary>
    /// Returns 0 when the FIFO was made. The calls into libc tie this class to Unix-like systems.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, uint mode);

    /// <summary>
    /// Paths go as bytes because a string cannot carry a name that is not valid UTF-8. Both arrays
    /// must end in a zero byte, which Native adds.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "rename")]
    private static partial int Rename(byte[] from, byte[] to);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "unlink")]
    private static partial int Unlink(byte[] path);

    private static byte[] Native(string path) => [.. System.Text.Encoding.UTF8.GetBytes(path), 0];

    // What cannot be read as music is refused at once, and the next drop is still taken.
    [Fact]
    public async Task ADroppedFifoIsRefusedAtOnceAndTheNextDropIsImported()
    {
        var fifo = Path.Combine(m_folder, "pipe.wav");
        // The mode is octal 644, written in binary because C# has no octal literals.
        Assert.Equal(0, MkFifo(fifo, 0b110_100_100));
        var importer = Importer();

        importer.Drop([fifo]);
        // Opening a FIFO for reading normally blocks until something opens it for writing, and
        // nothing here does, so an importer that just opened it would never go idle. Idle is read
        // a second time for the comparison, which therefore needs the same task back while no new
        // drop comes in.
        Assert.True(await Task.WhenAny(importer.Idle, Task.Delay(TimeSpan.FromSeconds(10))) == importer.Idle, "the FIFO held the import up");
        Assert.Contains("pipe.wav is a FIFO, not a regular file", importer.Message!.Value.text);

        importer.Drop([ClickWav("After.wav")]);
        Assert.True(await Task.WhenAny(importer.Idle, Task.Delay(TimeSpan.FromSeconds(120))) == importer.Idle);
        Assert.Contains("Imported \"After\"", importer.Message!.Value.text);
    }

    [Fact]
    public async Task ADroppedFolderImportsItsMusicFiles()
    {
        var album = Directory.CreateDirectory(Path.Combine(m_folder, "album")).FullName;
        // ClickWav writes into the temporary folder itself, so the files are moved into the album
        // afterwards.
        foreach (var name in new[] { "One.wav", "Two.wav" }) File.Move(ClickWav(name), Path.Combine(album, name));
        File.WriteAllText(Path.Combine(album, "notes.txt"), "liner notes");
        var importer = Importer();

        importer.Drop([album]);
        Assert.True(await Task.WhenAny(importer.Idle, Task.Delay(TimeSpan.FromSeconds(120))) == importer.Idle);

        var message = importer.Message!.Value;
        Assert.False(message.error, message.text);
        Assert.Contains("\"One\"", message.text);
        Assert.Contains("\"Two\"", message.text);
        Assert.True(Directory.Exists(Path.Combine(Data, "songs", "one")) && Directory.Exists(Path.Combine(Data, "songs", "two")));
        // A folder's other files are passed over quietly, as the command's import does.
        Assert.DoesNotContain("notes.txt", message.text);
    }

    [Fact]
    public async Task AFolderWithoutMusicIsNamedAsSuch()
    {
        var folder = Directory.CreateDirectory(Path.Combine(m_folder, "src")).FullName;
        File.WriteAllText(Path.Combine(folder, "a.txt"), "text");
        var importer = Importer();

        importer.Drop([folder]);
        Assert.True(await Task.WhenAny(importer.Idle, Task.Delay(TimeSpan.FromSeconds(30))) == importer.Idle);

        Assert.Contains("src holds no music files", importer.Message!.Value.text);
    }

    // The window hands over a name that is not UTF-8 with its bad bytes replaced, as any UTF-8 decoding does.
    [Fact]
    public async Task ANameThatIsNotUtf8IsShownEscapedAndSaidToBeUnreadable()
    {
        ClickWav("plain.wav");
        // The zero that ends the first part is cut off with [..^1], or the name would stop there;
        // the one after ".wav" stays to end the whole path. The bytes 0xFF and 0xFE never occur in
        // UTF-8, so each is decoded to one U+FFFD, hence the two in the dropped name.
        byte[] bad = [.. Native(m_folder + "/bad-")[..^1], 0xFF, 0xFE, .. Native(".wav")];
        Assert.Equal(0, Rename(Native(Path.Combine(m_folder, "plain.wav")), bad));
        var dropped = Path.Combine(m_folder, "bad-\uFFFD\uFFFD.wav");
        var importer = Importer();

        importer.Drop([dropped]);
        Assert.True(await Task.WhenAny(importer.Idle, Task.Delay(TimeSpan.FromSeconds(30))) == importer.Idle);
        // Removed by its bytes, since no managed string spells this name and Dispose could not
        // delete it with the folder. It goes before the text is checked, so a failure there leaves
        // nothing behind.
        Unlink(bad);

        var text = importer.Message!.Value.text;
        // The dropped string holds just replacement characters, so the bytes shown here must have
        // been read from the folder.
        Assert.Contains(@"bad-\xff\xfe.wav", text);
        Assert.Contains("not valid UTF-8", text);
        Assert.DoesNotContain("not a music file", text);
    }

    [Fact]
    public void LongMessagesAreWrappedToTheCard()
    {
        // "one two three" is 13 characters and fits in 14; with " four" it would be 18, so a break
        // has to come before that word.
        var wrapped = DropImporter.Wrap("one two three four five six seven eight nine ten", 14);
        Assert.All(wrapped.Split('\n'), line => Assert.True(line.Length <= 14, line));
        // A break takes the place of a space and nothing else, so turning breaks back into spaces
        // must give the message unchanged.
        Assert.Equal("one two three four five six seven eight nine ten", wrapped.Replace('\n', ' '));
    }
}

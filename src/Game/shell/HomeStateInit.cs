using Canvasbeat.Engine;
using System.Collections;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The boot state that fetches the song list before going home.</summary>
public class HomeStateInit : StateInit
{
    protected override IEnumerator LazyInit()
    {
        Debug.Log("fetch song list");
        // The fetch holds the frame until the list is read.
        Bootstrap.GetService<ISongRepository>()?.FetchSongs();
        yield return null;
        var rest = base.LazyInit();
        while (rest.MoveNext()) yield return rest.Current;
    }
}

/*
 * Fetches the song list during boot, ahead of the base routine that picks home or the tutorial.
 */
using Canvasbeat.Engine;
using System.Collections;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>A boot state that behaves as <see cref="HomeStateInit"/>.</summary>
public class CustomStateInit : StateInit
{
    protected override IEnumerator LazyInit()
    {
        Debug.Log("fetch song list");
        Bootstrap.GetService<ISongRepository>()?.FetchSongs();
        yield return null;
        // Steps the base routine by hand and passes on its yields, so its end-of-frame wait still
        // comes before the state change.
        var rest = base.LazyInit();
        while (rest.MoveNext()) yield return rest.Current;
    }
}

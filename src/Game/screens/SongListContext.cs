namespace Quorvel.Framework;

/// <summary>What every cell of one song list shares: the selection and the two taps.</summary>
public class Context
{
    public int SelectedIndex = -1;
    public Action<ISongData>? OnPlayClicked;
    public Action<ISongData>? OnPreviewClicked;
}

namespace Canvasbeat.Analysis.Features.Onsets;

/// <summary>
/// The song's level is known only once it has been read, so the flux is worked out for a ladder of
/// gains, a factor of <see cref="Step"/> apart, and the one nearest the song's peak normalisation is kept.
/// </summary>
internal static class GainLadder
{
    public const int Levels = 7;
    const float Step = 4f;

    public static float Gain(int level) => MathF.Pow(Step, level);

    public static int LevelOf(double gain) => Math.Clamp((int)Math.Round(Math.Log(Math.Max(gain, 1)) / Math.Log(Step)), 0, Levels - 1);
}

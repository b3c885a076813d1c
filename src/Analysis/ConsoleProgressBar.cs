namespace Canvasbeat.Analysis;

/// <summary>A one-line progress bar on standard error; silent when standard error is not a terminal, so logs stay clean.</summary>
public sealed class ConsoleProgressBar(string label) : IProgress<double>, IDisposable
{
    const int Cells = 30;
    readonly bool m_enabled = !Console.IsErrorRedirected;
    int m_shown = -1;

    public void Report(double value)
    {
        if (!m_enabled) return;
        var percent = (int)Math.Round(Math.Clamp(value, 0, 1) * 100);
        if (percent == m_shown) return;
        m_shown = percent;
        var filled = percent * Cells / 100;
        Console.Error.Write($"\r{label} [{new string('#', filled)}{new string('.', Cells - filled)}] {percent,3}%");
    }

    public void Dispose()
    {
        if (m_enabled && m_shown >= 0) Console.Error.WriteLine();
    }
}

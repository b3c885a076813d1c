// The window, the sound device and the engine's fallback host are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Canvasbeat.Desktop.Tests;

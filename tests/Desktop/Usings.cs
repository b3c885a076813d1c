namespace Canvasbeat.Desktop.Tests;

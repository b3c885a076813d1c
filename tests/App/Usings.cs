namespace Canvasbeat.App.Tests;

namespace Canvasbeat.Engine.Tests;

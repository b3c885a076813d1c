namespace Canvasbeat.Game.Tests;

namespace Canvasbeat.Analysis.Tests;

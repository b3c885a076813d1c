/*
 * Joins the parent console first, so the command's output can reach it.
 */
using Canvasbeat.App;
using Canvasbeat.App.Commands;

WindowsConsole.JoinParentConsole();
return CommandLine.Run(args);

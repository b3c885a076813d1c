/*
 * Push messaging with a switch; the handlers have the sender-and-arguments shape of the SDK's
 * events, so they attach directly.
 */
using Canvasbeat.Game.Sdk;

namespace Quorvel.Tessaro.Core;

public interface IFirebaseMessaging
{
    bool Enable { get; set; }
    void OnMessageReceived(object? sender, MessageReceivedEventArgs e);
    void OnTokenReceived(object? sender, TokenReceivedEventArgs token);
}

/*
 * Drives the push messaging component against the backend of a KitWorld and judges it by the log
 * lines and the state it leaves there. Each test adds the component to a fresh object, then acts
 * through world.Backend.Messaging, which holds the token, the topics and the listeners.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Sdk;
using Canvasbeat.Game.Tests.Services.Core;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Services.Backend;

public sealed class MessagingTests
{
    [Fact]
    public void ATokenComesAtStartAndStaysOutOfTheLog()
    {
        using var world = new KitWorld();
        var messaging = new GameObject("Messaging").AddComponent<FirebaseMessagingService>();

        var token = world.Backend.Messaging.Token;
        Assert.False(string.IsNullOrEmpty(token));
        Assert.Contains("Received a registration token for push messages", world.Lines(LogLevel.Info));
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains(token!));

        messaging.Enable = true;
        Assert.Equal(["TestTopic"], world.Backend.Messaging.Topics);
        Assert.Contains("Firebase Messaging Initialized", world.Lines(LogLevel.Info));
    }

    [Fact]
    public void ADeliveredMessageIsWrittenPartByPartAndNothingAfterDisabling()
    {
        using var world = new KitWorld();
        var messaging = new GameObject("Messaging").AddComponent<FirebaseMessagingService>();
        // Drops the lines written at start, the token notice among them, so that the exact
        // comparison below sees only what the deliveries write.
        world.Log.Clear();

        world.Backend.Messaging.Deliver(new BackendMessage
        {
            Notification = new BackendNotification { Title = "New song", Body = "Saffron Drift is here" },
            From = "canvasbeat",
            Link = new Uri("https://example.org/songs/saffron-drift"),
            Data = new Dictionary<string, string> { ["song"] = "saffron-drift", ["level"] = "4" },
        });
        // A message without notification, sender or link and with an empty Data must add no line,
        // not even the "data:" heading.
        world.Backend.Messaging.Deliver(new BackendMessage { Data = new Dictionary<string, string>() });

        Assert.Equal(["title: New song", "body: Saffron Drift is here", "from: canvasbeat", "link: https://example.org/songs/saffron-drift",
            "data:", "  song: saffron-drift", "  level: 4"], world.Lines(LogLevel.Info));

        // Disabling must detach the listener at the backend itself.
        messaging.enabled = false;
        Assert.False(world.Backend.Messaging.HasMessageListeners);
    }
}

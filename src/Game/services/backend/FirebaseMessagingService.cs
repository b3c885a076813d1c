/*
 * Subscribes to a push topic and logs what arrives, along two separate paths. The component's own
 * enable and disable callbacks attach and detach the message and token handlers, while setting the
 * Enable property to true requests the topic subscription. Both paths look messaging up through
 * the host's BackendSdk service.
 */
using Canvasbeat.Engine;
using Canvasbeat.Engine.Logging;
using Canvasbeat.Game.Sdk;

namespace Quorvel.Tessaro.Core;

/// <summary>
/// Push messaging: listens for messages and the registration token while enabled, and writes what a
/// message says to the log (never the token). Marked for start-up without the start-up interface, so
/// the container never starts it.
/// </summary>
[InjectService]
[StartupService]
public class FirebaseMessagingService : FirebaseService, IFirebaseMessaging
{
    /// <summary>
    /// Read when Enable is set to true; a later change waits for the next such set.
    /// </summary>
    public string topic = "TestTopic";

    private bool m_enable;

    public override bool Enable
    {
        get => m_enable;
        set
        {
            m_enable = value;
            if (!value) return;
            // Not awaited, so the log line below marks the request, not its completion.
            _ = host.Services.Get<BackendSdk>().Messaging.SubscribeAsync(topic);
            Development.Log("Firebase Messaging Initialized", LogType.Log);
        }
    }

    protected override void OnEnable()
    {
        var messaging = host.Services.Get<BackendSdk>().Messaging;
        messaging.TokenRegistrationOnInitEnabled = true;
        messaging.MessageReceived += OnMessageReceived;
        messaging.TokenReceived += OnTokenReceived;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) =>
        Debug.Log("Received a registration token for push messages");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        var message = e.Message;
        if (message.Notification is { } notification)
        {
            Debug.Log("title: " + notification.Title);
            Debug.Log("body: " + notification.Body);
        }
        if (!string.IsNullOrEmpty(message.From)) Debug.Log("from: " + message.From);
        if (message.Link != null) Debug.Log("link: " + message.Link);
        // The pattern skips a null or empty map, so the heading is not logged without entries.
        if (message.Data is { Count: > 0 } data)
        {
            Debug.Log("data:");
            foreach (var (key, value) in data) Debug.Log("  " + key + ": " + value);
        }
    }

    /// <summary>
    /// Runs on disable and on destroy; removing a handler that is already detached does nothing.
    /// </summary>
    private void Unsubscribe()
    {
        var messaging = host.Services.Get<BackendSdk>().Messaging;
        messaging.MessageReceived -= OnMessageReceived;
        messaging.TokenReceived -= OnTokenReceived;
    }
}

namespace Canvasbeat.Game.Sdk;

public sealed class BackendNotification
{
    public string Title { get; init; } = "";
    public string Body { get; init; } = "";
}

/// <summary>A push message as the backend hands it over.</summary>
public sealed class BackendMessage
{
    public BackendNotification? Notification { get; init; }
    public string From { get; init; } = "";
    public Uri? Link { get; init; }
    public IDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}

public sealed class MessageReceivedEventArgs(BackendMessage message) : EventArgs
{
    public BackendMessage Message { get; } = message;
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>
/// Stand-in of the backend's push messaging: with token registration on it issues a registration token
/// (and hands it to every listener, also one that comes later); a test delivers messages with
/// <see cref="Deliver"/>. Everything is called on, and notifies on, the main thread.
/// </summary>
public sealed class MessagingBackend
{
    private EventHandler<TokenReceivedEventArgs>? m_tokenReceived;
    private bool m_tokenRegistrationOnInit;
    private readonly List<string> m_topics = new();

    public string? Token { get; private set; }

    public IReadOnlyList<string> Topics => m_topics;

    public bool TokenRegistrationOnInitEnabled
    {
        get => m_tokenRegistrationOnInit;
        set
        {
            m_tokenRegistrationOnInit = value;
            if (!value || Token != null) return;
            Token = Guid.NewGuid().ToString("N");
            m_tokenReceived?.Invoke(this, new TokenReceivedEventArgs(Token));
        }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            m_tokenReceived += value;
            if (Token != null) value?.Invoke(this, new TokenReceivedEventArgs(Token));
        }
        remove => m_tokenReceived -= value;
    }

    public Task SubscribeAsync(string topic)
    {
        m_topics.Add(topic);
        return Task.CompletedTask;
    }

    /// <summary>Delivers a message as if the backend had pushed it.</summary>
    public void Deliver(BackendMessage message) => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message));

    public bool HasMessageListeners => MessageReceived != null;
}

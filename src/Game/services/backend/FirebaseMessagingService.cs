namespace Quorvel.Tessaro.Core;

/// <summary>Marked for start-up without the start-up interface, so the container never starts it.</summary>
[InjectService]
[StartupService]
public class FirebaseMessagingService : FirebaseService
{
    private bool m_enable;

    public override bool Enable { get => m_enable; set => m_enable = value; }
}

namespace Quorvel.Framework;

/// <summary>The boot state the machine starts in; its boot steps come with the boot work.</summary>
public class StateInit : CState;

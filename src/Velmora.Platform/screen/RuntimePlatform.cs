namespace Velmora.Platform;

/// <summary>The platform the program runs on; the desktop ones are reported, the others exist for the system's checks.</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

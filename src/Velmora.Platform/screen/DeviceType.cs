namespace Velmora.Platform;

public enum DeviceType { Unknown, Handheld, Console, Desktop }

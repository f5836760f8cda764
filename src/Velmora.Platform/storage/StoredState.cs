namespace Velmora.Platform;

public enum StoredState { Missing, Found, KeptAside }

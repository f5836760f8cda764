namespace Velmora.Platform;

/// <summary>A non-public field that copies of an object take over (public fields always do).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

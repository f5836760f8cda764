namespace Velmora.Platform;

/// <summary>
/// Named drawing layers in back-to-front order. "Default" is always there with value 0; each layer a scene
/// registers goes in front of those registered before it. Renderers name their layer; an unknown name
/// draws on Default and is logged once.
/// </summary>
public static class SortingLayer
{
    public const string DEFAULT = "Default";

    static readonly List<string> names = new() { DEFAULT };

    /// <summary>Changes whenever a layer is added, so renderers resolve their names again.</summary>
    internal static int version { get; private set; }

    public static int layerCount => names.Count;
    public static string GetLayerName(int value) => value >= 0 && value < names.Count ? names[value] : DEFAULT;

    /// <summary>Adds a layer in front of all others (or returns the value of an existing one).</summary>
    public static int Register(string name)
    {
        int v = names.IndexOf(name);
        if (v >= 0) return v;
        names.Add(name);
        version++;
        return names.Count - 1;
    }

    /// <summary>Registers layers in back-to-front order.</summary>
    public static void Register(params string[] layerNames)
    {
        for (int i = 0; i < layerNames.Length; i++) Register(layerNames[i]);
    }

    /// <summary>The layer's position in the order (0 = Default), or −1 when the name is unknown.</summary>
    public static int GetLayerValueFromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        for (int i = 0; i < names.Count; i++) if (names[i] == name) return i;
        return -1;
    }

    public static bool Exists(string name) => GetLayerValueFromName(name) >= 0;

    internal static void Reset()
    {
        names.Clear();
        names.Add(DEFAULT);
        version++;
    }
}

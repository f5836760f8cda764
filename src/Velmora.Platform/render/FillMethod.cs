namespace Velmora.Platform;

/// <summary>How a filled image is cut: from one side (Horizontal, Vertical) or as a sweep around its centre (Radial360).</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

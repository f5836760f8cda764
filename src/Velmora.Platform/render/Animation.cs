namespace Velmora.Platform;

/// <summary>The clip player under the name the system's buttons and menus use; see <see cref="ClipAnimation"/>.</summary>
public class Animation : ClipAnimation { }

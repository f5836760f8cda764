namespace Velmora.Platform;

/// <summary>A loaded scene: a name and the root objects built for it.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    public GameObject[] GetRootGameObjects() => Engine.Current.RootsOf(this);

    public override string ToString() => name;
}

/*
 * Follows one registered template from its builder through Resources.Load to an instantiated copy.
 * BuildHint makes a small tree that holds a public field, a private serialized one, a
 * non-serialized one, a list and a reference to its own child. The test first shows that the
 * template leaves no trace in the scene or the physics, then compares the copy with it field by
 * field.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class TemplateTests
{
    sealed class Hint : Component
    {
        /// <summary>
        /// Static, so it counts over all instances and has to be set to zero before a measurement.
        /// </summary>
        public static int awakes;
        public string label = "";
        public Transform? icon;
        public List<int> frets = new();
        [SerializeField] float speed;
        [NonSerialized] public int cache;
        protected override void Awake() => awakes++;
        public float Speed { get => speed; set => speed = value; }
    }

    static GameObject BuildHint()
    {
        var root = new GameObject("FretNameInfo");
        var icon = new GameObject("Icon");
        icon.transform.SetParent(root.transform);
        icon.transform.localPosition = new Vector3(0, 0.5f, 0);
        var r = icon.AddComponent<SpriteRenderer>();
        r.size = new Vector2(1, 1);
        r.sortingLayerName = "Hints";
        icon.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var hint = root.AddComponent<Hint>();
        hint.label = "E1";
        hint.icon = icon.transform;
        hint.frets.Add(3);
        hint.Speed = 2.5f;
        // Set to 9 so that the copy's 0 shows the field was skipped, whereas the private speed
        // beside it is carried over.
        hint.cache = 9;
        return root;
    }

    [Fact]
    public void A_template_lives_outside_the_scene_and_its_copies_take_its_data()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        Templates.Register("Hints/FretNameInfo", BuildHint);
        Hint.awakes = 0;
        var template = Resources.Load<GameObject>("Hints/FretNameInfo")!;
        Assert.Equal(0, Hint.awakes);
        Assert.Null(GameObject.Find("FretNameInfo"));
        Assert.Equal(0, Physics2D.colliderCount);

        var parent = new GameObject("Pool");
        GameObject copy = Velmora.Platform.Object.Instantiate(template, parent.transform);
        Hint h = copy.GetComponent<Hint>()!;
        Assert.Equal(1, Hint.awakes);
        Assert.Equal("E1", h.label);
        Assert.Equal(2.5f, h.Speed);
        Assert.Equal(0, h.cache);
        // The reference is redirected to the copy's own Icon; pointing at the template's child
        // would tie every copy to the template.
        Assert.Same(copy.transform.Find("Icon"), h.icon);
        Assert.Equal([3], h.frets);
        // Changing the copy's list must leave the template's at [3], which proves that the list
        // itself was copied and not shared.
        h.frets.Add(5);
        Assert.Equal([3], template.GetComponent<Hint>()!.frets);
        Assert.Equal("Hints", copy.GetComponentInChildren<SpriteRenderer>()!.sortingLayerName);
        Assert.Equal(new Vector2(2, 2), copy.GetComponentInChildren<BoxCollider2D>()!.size);
        // The template also has a collider, so a count of one means only the copy's is registered.
        Assert.Equal(1, Physics2D.colliderCount);
        Assert.Same(copy, GameObject.Find("Pool/FretNameInfo"));
    }
}

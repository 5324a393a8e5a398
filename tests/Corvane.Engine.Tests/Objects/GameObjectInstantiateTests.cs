/*
 * Checks that GameObject.Instantiate copies a whole hierarchy, in three cases: an active template
 * placed under a parent, an inactive template, and a component that holds references. Each test
 * builds its template from live objects inside a TestHost, which is disposed after the test.
 * HookRecorder components write their hooks to a journal list, so the tests can tell which hooks
 * the copying ran.
 */
using System.Numerics;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Support;

namespace Corvane.Engine.Tests.Objects;

public sealed class GameObjectInstantiateTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CopiesTheHierarchyUnderTheParentKeepingLocalPlacement()
    {
        var journal = new List<string>();
        var template = new GameObject("Cell") { Layer = 5 };
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        template.AddComponent(new HookRecorder { Journal = journal, Label = "cell" });
        var label = new GameObject("Label");
        label.Transform.SetParent(template.Transform);
        label.Transform.LocalPosition = new Vector3(0, 3, 0);
        var hiddenChild = new GameObject("Badge");
        hiddenChild.Transform.SetParent(template.Transform);
        hiddenChild.SetActive(false);
        var list = new GameObject("List");
        list.Transform.Position = new Vector3(10, 0, 0);
        // Drops the template's own Awake and OnEnable, recorded when the component was added, so
        // whatever is in the list afterwards comes from the copy.
        journal.Clear();

        var copy = GameObject.Instantiate(template, list.Transform);

        Assert.Equal("Cell(Clone)", copy.Name);
        Assert.Same(list.Transform, copy.Transform.Parent);
        Assert.Equal(5, copy.Layer);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        // The kept local offsets add up under the new parent: (10, 0) + (1, 2) + (0, 3) = (11, 5).
        Assert.Equal(new Vector3(11, 5, 0), copy.Transform.Find("Label")!.Position);
        Assert.False(copy.Transform.Find("Badge")!.GameObject.ActiveSelf);
        Assert.Equal(2, template.Transform.ChildCount);
        // The copied recorder writes to the same list under the same label, so its Journal and
        // Label were carried over.
        Assert.Equal(["cell.Awake", "cell.OnEnable"], journal);
        Assert.NotSame(template.GetComponent<HookRecorder>(), copy.GetComponent<HookRecorder>());
    }

    [Fact]
    public void InactiveTemplateGivesADormantCopy()
    {
        var journal = new List<string>();
        var template = new GameObject("Panel");
        template.SetActive(false);
        template.AddComponent(new HookRecorder { Journal = journal });

        var copy = GameObject.Instantiate(template);

        Assert.False(copy.ActiveSelf);
        Assert.Empty(journal);
        copy.SetActive(true);
        // A single pair, because only the copy was activated; the template is still inactive and
        // has not woken.
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
    }

    [Fact]
    public void ReferencesIntoTheTemplatePointAtTheCopies()
    {
        var template = new GameObject("Button");
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(template.Transform);
        var outside = new GameObject("Outside");
        template.AddComponent(new Linked { Target = icon.Transform, External = outside.Transform });

        var copy = GameObject.Instantiate(template);
        var link = copy.GetComponent<Linked>()!;

        Assert.Same(copy.Transform.Find("Icon"), link.Target);
        Assert.Same(outside.Transform, link.External);
    }

    private sealed class Linked : Behaviour
    {
        public Transform? Target { get; set; }

        public Transform? External { get; set; }

        /// <summary>
        /// Passes both references through the clone map: one to an object inside the template comes
        /// back as its copy, one to an outside object comes back unchanged.
        /// </summary>
        protected override void RemapReferences(CloneMap map)
        {
            Target = map.Resolve(Target);
            External = map.Resolve(External);
        }
    }
}

/*
 * Checks how LuaTools grays graphics and takes clicks away, on a small panel built afresh in each
 * test. The constructor publishes a material in a resource bundle and keeps the instance the
 * manager hands out, which the tests compare by reference with what the graphics carry afterwards.
 * Panel and Child build the objects, with one inactive image and one button, so that the tests can
 * tell a single-object call from a recursive one and an active object from an inactive one.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Tests.Resources;

namespace Corvane.Tests.Anim;

public sealed class LuaToolsGraphicTests : IDisposable
{
    private readonly ResourceFixture _res = new();
    private readonly Material _gray;

    public LuaToolsGraphicTests()
    {
        // The bundle has to be filled before the manager starts and loads it, and loaded before
        // the material can be taken from it.
        _res.Bundle("sharedmats.assetbundle").Add("Gray", AssetKind.Material, ResourceFixture.Text("""{ "shader": "UI/Default" }"""));
        _res.Start().LoadAssetBundleSync("sharedmats");
        _gray = _res.Manager.LoadAssetSyncFromBundle<Material>("sharedmats", "Gray")!;
    }

    public void Dispose() => _res.Dispose();

    /// <summary>A panel with an image, an inactive image below it and a button below that.</summary>
    private static (GameObject Panel, Image Own, Image Hidden, Button Button) Panel()
    {
        var panel = new GameObject("panel");
        panel.AddComponent<RectTransform>();
        var own = panel.AddComponent<Image>();
        // Inactive on purpose: recursive graying must still reach it, while the search for
        // something to make unclickable must pass it over.
        var hidden = Child(panel, "hidden").AddComponent<Image>();
        hidden.GameObject.SetActive(false);
        var buttonObject = Child(panel, "button");
        buttonObject.AddComponent<Image>();
        return (panel, own, hidden, buttonObject.AddComponent<Button>());
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    [Fact]
    public void Gray_gives_the_shared_material_to_one_graphic_or_every_graphic_below_and_false_restores_the_default()
    {
        var (panel, own, hidden, button) = Panel();
        var buttonImage = button.GetComponent<Image>()!;

        // The last argument chooses the reach: false changes the panel's own image only, true also
        // the images below, the inactive one included.
        LuaTools.Gray(panel, true, false);
        Assert.Same(_gray, own.Material);
        Assert.Same(Graphic.DefaultGraphicMaterial, hidden.Material);
        LuaTools.Gray(panel, true, true);
        Assert.All(new Graphic[] { own, hidden, buttonImage }, g => Assert.Same(_gray, g.Material));
        LuaTools.Gray(panel, false, true);

        Assert.All(new Graphic[] { own, hidden, buttonImage }, g => Assert.Same(Graphic.DefaultGraphicMaterial, g.Material));
    }

    [Fact]
    public void CancelClick_prefers_the_button_over_the_graphic()
    {
        var (panel, own, _, button) = Panel();

        LuaTools.CancelClick(panel, false);
        Assert.False(own.RaycastTarget);
        // This object carries both a Button and an Image; only the button is switched off, and the
        // image goes on taking raycasts.
        LuaTools.CancelClick(button.GameObject, false);

        Assert.False(button.Interactable);
        Assert.True(button.GetComponent<Image>()!.RaycastTarget);
    }

    [Fact]
    public void Recursively_the_active_button_below_loses_its_clicks_and_everything_turns_gray()
    {
        var (panel, own, hidden, button) = Panel();

        // The button below wins over the panel's own image, so the image keeps its raycast target
        // although it turns gray.
        LuaTools.GrayAndCancelClick(panel, true, false, true);

        Assert.False(button.Interactable);
        Assert.True(own.RaycastTarget);
        Assert.All(new Graphic[] { own, hidden }, g => Assert.Same(_gray, g.Material));
    }

    [Fact]
    public void Recursively_without_a_button_the_first_graphic_loses_its_pointer_hits()
    {
        var (panel, own, hidden, button) = Panel();
        // With its object inactive the button no longer counts, and the search falls back to the
        // first graphic, the panel's own.
        button.GameObject.SetActive(false);

        LuaTools.GrayAndCancelClick(panel, false, false, true);

        Assert.False(own.RaycastTarget);
        Assert.True(hidden.RaycastTarget);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Not_recursively_only_the_objects_own_button_or_graphic_changes()
    {
        var (panel, own, _, button) = Panel();

        LuaTools.GrayAndCancelClick(panel, true, false, false);
        Assert.Same(_gray, own.Material);
        Assert.False(own.RaycastTarget);
        Assert.True(button.Interactable);
        LuaTools.GrayAndCancelClick(button.GameObject, true, false, false);

        Assert.False(button.Interactable);
        Assert.True(button.GetComponent<Image>()!.RaycastTarget);
    }

    [Fact]
    public void Recursively_an_object_with_neither_buttons_nor_graphics_changes_nothing()
    {
        var empty = new GameObject("empty");
        Child(empty, "child");
        // An unchanged log count shows that finding nothing is no error and is not reported.
        var logged = _res.Logs.Count;

        LuaTools.GrayAndCancelClick(empty, true, false, true);
        LuaTools.Gray(empty, true, true);

        Assert.Equal(logged, _res.Logs.Count);
    }
}

/*
 * Checks how TextSpacing moves the characters of a Text. Label builds a label with a MeshProbe and
 * steps the host once; a test then changes the spacing, steps again and passes the meshes before
 * and after to Shifts. The rule under test is that a character moves right by the spacing times
 * its index within its own line. The remaining tests cover the default value, graphics without a
 * Text, scene layouts and access from scripts.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.Tests.Script;

namespace Corvane.Tests.UI.Effects;

public sealed class TextSpacingTests : IDisposable
{
    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Tests pass a spacing of 0 here so that the first recorded mesh is the unspaced one to
    /// measure from. Horizontal overflow keeps the lines from wrapping, so only line feeds in the
    /// value start a new line.
    /// </summary>
    private (Text Text, TextSpacing Spacing, MeshProbe Probe) Label(string value, float spacing)
    {
        var rect = _stage.Rect("label", new Vector2(400, 200));
        var text = rect.GameObject.AddComponent<Text>();
        text.Font = Font.Default;
        text.FontSize = 24;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Value = value;
        var effect = rect.GameObject.AddComponent<TextSpacing>();
        effect.textSpacing = spacing;
        var probe = rect.GameObject.AddComponent<MeshProbe>();
        _stage.Host.Step();
        return (text, effect, probe);
    }

    /// <summary>How far each character's four corners moved right between two meshes; fails when the corners of one character moved apart.</summary>
    private static float[] Shifts(List<Vector3> before, List<Vector3> after)
    {
        // Each character must own four consecutive vertices, the line feed included, or the
        // division by 4 below would mix up characters.
        Assert.Equal(before.Count, after.Count);
        var shifts = new float[before.Count / 4];
        for (var c = 0; c < shifts.Length; c++)
        {
            var corners = Enumerable.Range(4 * c, 4).Select(i => after[i] - before[i]).ToArray();
            // Comparing with the first corner also demands a vertical shift of exactly 0.
            Assert.All(corners, d => Assert.Equal((corners[0].X, 0f), (d.X, d.Y)));
            shifts[c] = corners[0].X;
        }
        return shifts;
    }

    [Fact]
    public void Each_line_spreads_from_its_own_first_character_and_all_corners_move_together()
    {
        var (_, spacing, probe) = Label("ab\ncde", 0f);
        // This comparison relies on the next step leaving the list held here as it is; if it were
        // refilled in place, every shift would come out as 0.
        var plain = probe.Positions;

        spacing.textSpacing = 3f;
        _stage.Host.Step();

        // a, b, the line feed, then c, d, e.
        Assert.Equal([0f, 3f, 6f, 0f, 3f, 6f], Shifts(plain, probe.Positions));
    }

    [Fact]
    public void Three_lines_and_a_single_line_follow_the_same_rule()
    {
        var (_, spacing, probe) = Label("ab\nc\ndef", 0f);
        var plain = probe.Positions;
        spacing.textSpacing = 2f;
        _stage.Host.Step();
        // The eight characters are a, b, line feed, c, line feed, d, e, f: a line feed counts as
        // the last character of its line, and the index restarts after it.
        Assert.Equal([0f, 2f, 4f, 0f, 2f, 0f, 2f, 4f], Shifts(plain, probe.Positions));

        var (text, _, single) = Label("abc", 0f);
        text.GameObject.GetComponent<TextSpacing>()!.textSpacing = 1.5f;
        // The new spacing has not reached the mesh yet, as the host has not stepped, so this is
        // still the plain one.
        var singlePlain = single.Positions;
        _stage.Host.Step();
        Assert.Equal([0f, 1.5f, 3f], Shifts(singlePlain, single.Positions));
    }

    [Fact]
    public void The_default_spacing_is_one_and_a_switched_off_effect_moves_nothing()
    {
        var (_, spacing, probe) = Label("abc", 0f);
        var plain = probe.Positions;
        Assert.Equal(1f, new GameObject("fresh").AddComponent<TextSpacing>().textSpacing);

        spacing.textSpacing = 4f;
        spacing.Enabled = false;
        _stage.Host.Step();

        Assert.Equal([0f, 0f, 0f], Shifts(plain, probe.Positions));
    }

    [Fact]
    public void Without_a_text_the_effect_leaves_a_graphic_alone()
    {
        var rect = _stage.Rect("box", new Vector2(40, 10));
        rect.GameObject.AddComponent<Image>();
        rect.GameObject.AddComponent<TextSpacing>().textSpacing = 5f;
        var probe = rect.GameObject.AddComponent<MeshProbe>();
        _stage.Host.Step();

        // This is the untouched quad, centred on the pivot: half of 40 and half of 10 on either
        // side.
        Assert.Equal([new(-20, -5, 0), new(-20, 5, 0), new(20, 5, 0), new(20, -5, 0)], probe.Positions);
    }

    [Fact]
    public void Layouts_give_the_spacing()
    {
        HostComponents.Register();
        _stage.Host.LoadScene("""
            { "objects": [ { "name": "label", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "ab" }, { "type": "TextSpacing", "textSpacing": 2.5 } ] } ] }
            """);

        Assert.Equal(2.5f, GameObject.Find("label")!.GetComponent<TextSpacing>()!.textSpacing);
    }

    [Fact]
    public void Scripts_read_and_write_the_spacing()
    {
        using var ui = new ScriptUi();
        var spacing = new GameObject("label").AddComponent<TextSpacing>();
        ui.SetGlobal("spacing", spacing);

        ui.Run("spacing.textSpacing = spacing.textSpacing + 2.5");

        // The script starts from the default of 1, hence 1 + 2.5.
        Assert.Equal(3.5f, spacing.textSpacing);
        Assert.Null(ui.Eval("spacing.Text"));
    }
}

using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Script helpers that read and change transforms, rectangles, UI graphics, texts and cameras in one call,
/// with numbers instead of vector values. A missing or destroyed object is traced with the script stack and
/// the call changes nothing; out values are 0 then.
/// </summary>
[ScriptClass("", Order = ScriptOrder.LuaTools)]
public static partial class LuaTools
{
    /// <summary>The descendant of <paramref name="tr"/>'s parent at the path <paramref name="subNode"/>.</summary>
    public static Transform? GetPeer(Transform? tr, string? subNode)
    {
        if (IsMissing(tr, "LuaTools.GetPeer Exception, expected transform is null"))
            return null;
        return subNode is null ? null : tr!.Parent?.Find(subNode);
    }

    /// <summary>The ancestor <paramref name="grade"/> levels up (the transform itself for 0 or less), or null above the root.</summary>
    public static Transform? GetAncestor(Transform? tr, int grade)
    {
        if (IsMissing(tr, AncestorMissing))
            return null;
        var current = tr;
        for (var i = 0; i < grade && current is not null; i++)
            current = current.Parent;
        return current;
    }

    public static Transform? GetAncestor(GameObject? go, int grade)
    {
        if (IsMissing(go, AncestorMissing))
            return null;
        return GetAncestor(go!.Transform, grade);
    }

    /// <summary>The sibling index of that ancestor, or -1 when there is none.</summary>
    public static int GetAncestorSiblingIndex(Transform? tr, int grade)
    {
        if (IsMissing(tr, AncestorMissing))
            return -1;
        return GetAncestor(tr, grade)?.SiblingIndex ?? -1;
    }

    public static int GetAncestorSiblingIndex(GameObject? go, int grade)
    {
        if (IsMissing(go, AncestorMissing))
            return -1;
        return GetAncestorSiblingIndex(go!.Transform, grade);
    }

    public static void SetActive(GameObject? go, bool active)
    {
        if (IsMissing(go, "LuaTools.SetActive Exception, expected gameObject is null"))
            return;
        if (go!.ActiveSelf != active)
            go.SetActive(active);
    }

    /// <summary>Destroys every child's object, last child first; a missing transform does nothing.</summary>
    public static void DestroyChild(Transform? tr)
    {
        if (EngineObject.IsNullOrDead(tr))
            return;
        for (var i = tr!.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(tr.GetChild(i).GameObject);
    }

    /// <summary>Puts <paramref name="root"/> and every descendant, inactive ones too, on <paramref name="layer"/>.</summary>
    public static void ChangeLayer(GameObject? root, int layer)
    {
        if (EngineObject.IsNullOrDead(root))
            return;
        if (layer is < 0 or >= LayerRegistry.Count)
        {
            Util.OutputTrace("LuaTools.ChangeLayer failed, layer is out of range:" + layer);
            return;
        }
        root!.Layer = layer;
        var transform = root.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            ChangeLayer(transform.GetChild(i).GameObject, layer);
    }

    /// <summary>Does nothing: scripts call it where a debug overlay would draw the rectangle.</summary>
    public static void DrawDebugRect(Engine.UI.Rect rt, float duration, Engine.Rendering.Color color)
    {
    }

    private const string AncestorMissing = "LuaTools.GeAncestor Exception, expected transform is null";

    /// <summary>True, after tracing <paramref name="message"/>, when <paramref name="obj"/> is missing or destroyed.</summary>
    private static bool IsMissing(EngineObject? obj, string message)
    {
        if (!EngineObject.IsNullOrDead(obj))
            return false;
        Util.OutputTrace(message);
        return true;
    }
}

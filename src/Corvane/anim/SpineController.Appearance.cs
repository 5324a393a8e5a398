using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.Skeleton;
using Corvane.Scripting;

namespace Corvane;

// Flip, alpha, bones, sorting, gray tint and material overrides.
public sealed partial class SpineController
{
    public void SetFlipX(bool flag)
    {
        if (Sk is { } sk)
            sk.FlipX = flag;
    }

    public bool IsFlipX() => Sk?.FlipX ?? false;

    public void SetSkeletonAlpha(float v)
    {
        if (Sk is { } sk)
            sk.Color = sk.Color.WithAlpha(v);
    }

    public float GetSkeletonAlpha() => Sk?.Color.A ?? 0f;

    /// <summary>Shows (scale 1) or hides (scale 0) the bone of that name; no such bone, no effect.</summary>
    public void SetBoneActive(string name, bool isActive)
    {
        if (Sk?.FindBone(name) is not { } bone)
            return;
        var scale = isActive ? 1f : 0f;
        bone.ScaleX = scale;
        bone.ScaleY = scale;
    }

    public void SetSortingOrder(int order)
    {
        if (Mr is { } mr)
            mr.SortingOrder = order;
    }

    public int GetSortingOrder() => Mr?.SortingOrder ?? 0;

    /// <summary>Gives each part renderer of the separator on this object the sorting order of its entry in <paramref name="luaTable"/> (a list, first entry first part).</summary>
    public void SetSeparatorSortingOrder(ScriptTable? luaTable)
    {
        if (ScriptTable.IsNullOrDead(luaTable) || GetComponent<SkeletonRenderSeparator>() is not { Enabled: true } separator)
            return;
        var orders = new object?[luaTable!.Length];
        for (var i = 0; i < orders.Length; i++)
            orders[i] = luaTable[i + 1];
        var parts = separator.PartsRenderers;
        // A shorter list leaves the remaining parts as they are rather than failing half way.
        for (var i = 0; i < parts.Count && i < orders.Length; i++)
            parts[i].SortingOrder = Convert.ToInt32(orders[i], CultureInfo.InvariantCulture);
    }

    /// <summary>Draws the skeleton with the gray shader or the normal one, through a private copy of its material.</summary>
    public void Gray(bool flag)
    {
        if (SpecialMaterial() is not { } special)
            return;
        if (LuaHelper.GetResManager()?.LoadShaderSyncFromBundle(SharedShadersBundle, flag ? GrayShaderName : NormalShaderName) is { } shader)
            special.Shader = shader;
    }

    public void OverrideMaterial(Material? mat) => OverrideMaterial(0, mat);

    /// <summary>Draws <paramref name="mat"/> instead of base material <paramref name="index"/>; null removes that override.</summary>
    public void OverrideMaterial(int index, Material? mat)
    {
        var current = SharedMaterials();
        if (index < 0 || index >= current.Count)
        {
            Log.Error("SpineController SetMaterial failed, index is out of range:" + index);
            return;
        }
        if (Sa is not { } sa || Sk is not { } sk)
            return;
        if (!EngineObject.IsNullOrDead(mat))
        {
            var bases = s_matMap.GetValue(sk, _ => [.. current]);
            var basis = bases[index];
            sa.CustomMaterialOverride[basis] = mat!;
            mat!.MainTexture = basis.MainTexture;
            return;
        }
        if (!s_matMap.TryGetValue(sk, out var list))
        {
            Log.Error("SpineController SetMaterial failed, not found base materials");
            return;
        }
        sa.CustomMaterialOverride.Remove(list[index]);
    }

    // The renderer's materials as it draws them now (one per renderer here).
    private List<Material> SharedMaterials() => Mr?.SharedMaterial is { } material ? [material] : [];

    private Material? SpecialMaterial()
    {
        if (_specialMat is not null)
            return _specialMat;
        if (Sa is not { } sa || Mr?.SharedMaterial is not { } first)
            return null;
        _specialMat = new Material(first) { Name = first.Name + " (gray)" };
        sa.CustomMaterialOverride[first] = _specialMat;
        return _specialMat;
    }
}

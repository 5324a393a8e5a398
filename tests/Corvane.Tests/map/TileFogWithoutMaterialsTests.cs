/*
 * Runs a map stage built without the shared materials and shows that a fog change still reaches
 * its cell, while the renderer has no shared material and a log line mentions sharedmats.
 */
using Corvane.Engine.Rendering;

namespace Corvane.Tests.Map;

public sealed class TileFogWithoutMaterialsTests
{
    [Fact]
    public void Without_the_shared_materials_the_fog_still_keeps_its_cells()
    {
        using var stage = new MapStage(withSharedMaterials: false);
        var fogColor = new Color32(20, 30, 40, 200);
        stage.Root.GenFog(0, fogColor);

        stage.Root.SetFog([1], [0]);
        stage.StepSeconds(1);

        Assert.Equal(0, stage.Fog.Colors[0].A);
        Assert.Null(stage.Fog.Renderer!.SharedMaterial);
        Assert.Contains(stage.Logs, l => l.Contains("sharedmats", StringComparison.Ordinal));
    }
}

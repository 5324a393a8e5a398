using System.Runtime.InteropServices;
using Corvane.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Corvane.Engine.Raylib.Rendering;

/// <summary>
/// A compiled shader pass. rlgl binds the conventional attribute names to fixed locations when it
/// links (vertexPosition 0, vertexTexCoord 1, vertexColor 3, vertexTexCoord2 5); uniforms are looked
/// up by property id once and cached.
/// </summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private static readonly int s_mainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int s_colorId = Shader.PropertyToID("_Color");
    private readonly Dictionary<int, int> _locations = [];
    private readonly int _context = GlContext.Current;

    private GpuProgram(uint id)
    {
        Id = id;
        MvpLocation = Uniform("mvp");
        MainTexLocation = Location(s_mainTexId);
        ColorLocation = Location(s_colorId);
    }

    public uint Id { get; }

    public bool IsCurrent => _context != 0 && _context == GlContext.Current;

    public int MvpLocation { get; }

    public int MainTexLocation { get; }

    /// <summary>The tint uniform, set to white for materials that leave it unset.</summary>
    public int ColorLocation { get; }

    /// <summary>Compiles the pass; null (after logging why) when the driver refuses it.</summary>
    public static GpuProgram? Compile(Shader shader, ShaderPass pass)
    {
        var vs = Marshal.StringToCoTaskMemUTF8(pass.VertexSource);
        var fs = Marshal.StringToCoTaskMemUTF8(pass.FragmentSource);
        try
        {
            var id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            if (id == 0 || id == Rlgl.GetShaderIdDefault())
            {
                Log.Error($"shader '{shader.Name}' pass '{pass.Name}' does not compile (see the GL log above); drawing with the default UI shader");
                return null;
            }
            return new GpuProgram(id);
        }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    /// <summary>The uniform of a property, or -1 when the program has none by that name.</summary>
    public int Location(int propertyId)
    {
        if (_locations.TryGetValue(propertyId, out var location))
            return location;
        location = Uniform(Shader.PropertyName(propertyId));
        _locations.Add(propertyId, location);
        return location;
    }

    public void Dispose()
    {
        if (IsCurrent)
            Rlgl.UnloadShaderProgram(Id);
    }

    private int Uniform(string name)
    {
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            return Rlgl.GetLocationUniform(Id, (sbyte*)text);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }
}

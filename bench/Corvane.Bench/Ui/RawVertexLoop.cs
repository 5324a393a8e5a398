using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Bench.Ui;

/// <summary>
/// The floor for moving a UI: a plain loop that, for every element, makes its matrix and writes its
/// vertices transformed into one array, as a hand-written renderer with everything in arrays would.
/// </summary>
internal sealed class RawVertexLoop
{
    private readonly UIVertex[] _source;
    private readonly UIVertex[] _target;
    private readonly int[] _starts;
    private readonly Matrix4x4[] _toRoot;

    /// <param name="elements">Each element's vertices in its own space and its matrix into the canvas.</param>
    public RawVertexLoop(IReadOnlyList<(UIVertex[] Vertices, Matrix4x4 ToRoot)> elements)
    {
        _starts = new int[elements.Count + 1];
        _toRoot = new Matrix4x4[elements.Count];
        for (var e = 0; e < elements.Count; e++)
        {
            _starts[e + 1] = _starts[e] + elements[e].Vertices.Length;
            _toRoot[e] = elements[e].ToRoot;
        }
        _source = new UIVertex[_starts[^1]];
        _target = new UIVertex[_source.Length];
        for (var e = 0; e < elements.Count; e++)
            elements[e].Vertices.CopyTo(_source, _starts[e]);
    }

    public int VertexCount => _source.Length;

    public void Frame(int frame)
    {
        var offset = Matrix4x4.CreateTranslation(frame % 16, frame / 16 % 4, 0);
        var source = _source;
        var target = _target;
        for (var e = 0; e < _toRoot.Length; e++)
        {
            var matrix = offset * _toRoot[e];
            for (var i = _starts[e]; i < _starts[e + 1]; i++)
            {
                target[i] = source[i];
                target[i].Position = Vector3.Transform(source[i].Position, matrix);
            }
        }
    }
}

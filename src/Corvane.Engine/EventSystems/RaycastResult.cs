using System.Numerics;

namespace Corvane.Engine.EventSystems;

/// <summary>One object under a pointer, with what the event system sorts hits by.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;

    /// <summary>The raycaster that found the hit.</summary>
    public BaseRaycaster? Module;

    public float Distance;

    /// <summary>Position in the raycaster's own result list.</summary>
    public float Index;

    /// <summary>Draw order within the canvas (later drawn, higher).</summary>
    public int Depth;

    public int SortingLayer;

    public int SortingOrder;

    public Vector3 WorldPosition;

    public Vector3 WorldNormal;

    public Vector2 ScreenPosition;

    public readonly bool IsValid => Module is not null && GameObject is { IsAlive: true };

    public void Clear() => this = default;

    public override readonly string ToString() => $"{GameObject?.Name} (order {SortingOrder}, depth {Depth}, distance {Distance})";
}

using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. Matrices are cached and rebuilt
/// only after a change here or above. Rectangle layout derives from this and overrides the virtual members.
/// </summary>
[NotSceneComponent("every object is made with one; files give its placement as the object's \"position\", \"rotation\" and \"scale\"")]
public partial class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    // Moving a transform leaves its world rotation as it was: only a rotation here or above clears this.
    private bool _rotationDirty = true;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            OnLocalTransformChanged();
        }
    }

    public virtual Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkWorldDirty(rotated: true);
        }
    }

    public virtual Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            OnLocalTransformChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (rotation order z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(LocalRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_rotationDirty)
            {
                _worldRotation = _parent is null ? LocalRotation : Quaternion.Concatenate(LocalRotation, _parent.Rotation);
                _rotationDirty = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World scale ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkWorldDirty(rotated: true);
    }

    /// <summary>The local matrix; rectangle transforms may fold their pivot or layout into it.</summary>
    protected virtual Matrix4x4 ComputeLocalMatrix()
        => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Call after any change that moves this transform; marks it and everything below for a rebuild.</summary>
    protected void OnLocalTransformChanged() => MarkWorldDirty(rotated: false);

    /// <summary>For rectangle transforms: tells the object's behaviours that the rectangle changed size.</summary>
    protected void SendRectTransformDimensionsChange() => Owner?.SendRectTransformDimensionsChange();

    protected override Component Clone()
    {
        var copy = (Transform)base.Clone();
        copy._parent = null;
        copy._children = [];
        copy._worldDirty = true;
        copy._inverseDirty = true;
        copy._rotationDirty = true;
        return copy;
    }

    private void MarkWorldDirty(bool rotated)
    {
        // A dirty transform's subtree is dirty already, so the walk stops there.
        if (_worldDirty && (_rotationDirty || !rotated))
            return;
        _worldDirty = true;
        _inverseDirty = true;
        _rotationDirty |= rotated;
        for (var i = 0; i < _children.Count; i++)
            _children[i].MarkWorldDirty(rotated);
    }

    /// <summary>After the parent chain changed: everything below is placed and turned anew.</summary>
    private void MarkPlacementChanged()
    {
        (_worldDirty, _rotationDirty) = (false, false);
        MarkWorldDirty(rotated: true);
    }

    private void Refresh()
    {
        if (!_worldDirty)
            return;
        var local = ComputeLocalMatrix();
        _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
        _worldDirty = false;
        _inverseDirty = true;
    }

    /// <summary>Copies the local placement from another transform (used when a subclass replaces one).</summary>
    private protected void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkWorldDirty(rotated: true);
    }
}

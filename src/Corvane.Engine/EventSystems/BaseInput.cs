using System.Numerics;
using Corvane.Engine.Input;

namespace Corvane.Engine.EventSystems;

/// <summary>The input an input module reads; a module's source can be replaced (tests, custom devices).</summary>
public class BaseInput
{
    /// <summary>Pending input-method composition text; none on the emulated devices.</summary>
    public virtual string CompositionString => "";

    public virtual bool TouchSupported => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public virtual bool MousePresent => true;

    public virtual Vector2 MousePosition => Input.Input.MousePosition;

    public virtual Vector2 MouseScrollDelta => Input.Input.MouseScrollDelta;

    public virtual int TouchCount => Input.Input.TouchCount;

    public virtual bool GetMouseButtonDown(int button) => Input.Input.GetMouseButtonDown(button);

    public virtual bool GetMouseButtonUp(int button) => Input.Input.GetMouseButtonUp(button);

    public virtual bool GetMouseButton(int button) => Input.Input.GetMouseButton(button);

    public virtual Touch GetTouch(int index) => Input.Input.GetTouch(index);
}

using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;
using Corvane.Scripting;

// The engine's scene and UI classes, as scripts reach them: Engine.GameObject, Engine.UI.Text, ...
[assembly: ScriptExport(typeof(EngineObject), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(GameObject), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Component), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Behaviour), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Transform), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RectTransform), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Graphic), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Text), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Image), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Button), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Toggle), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Slider), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(InputField), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(SlicedImage), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
// What pointer and drag hooks hand to scripts: positions, the button, clicks and the raycast's object.
[assembly: ScriptExport(typeof(Vector2), "Engine", Order = Corvane.ScriptOrder.Engine)]
// Colours scripts hand to the host, such as a map's fog colour.
[assembly: ScriptExport(typeof(Corvane.Engine.Rendering.Color), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(BaseEventData), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(PointerEventData), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RaycastResult), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]

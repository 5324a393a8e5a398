using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Input;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Engine.Web;
using Corvane.Scripting;

// The engine's classes, as scripts reach them: Engine.GameObject, Engine.UI.Text, Engine.Networking.WebRequest, ...
// Grouped by what scripts do with them; each group keeps to its own lines so additions merge cleanly.

// Scene objects and their transforms.
[assembly: ScriptExport(typeof(EngineObject), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(GameObject), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Component), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Behaviour), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Transform), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RectTransform), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(HideFlags), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RectAxis), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RectEdge), "Engine", Order = Corvane.ScriptOrder.Engine)]

// Values: what pointer hooks hand to scripts (positions), what transforms take (points, rotations), sprite
// borders, colours scripts hand to the host (a map's fog colour) and rectangles.
[assembly: ScriptExport(typeof(Vector2), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Vector3), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Vector4), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Quaternion), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Color), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Color32), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Rect), "Engine", Order = Corvane.ScriptOrder.Engine)]

// The frame: input, time, the screen and the application.
[assembly: ScriptExport(typeof(Input), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(KeyCode), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(InputAxis), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Touch), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(TouchPhase), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(GameTime), "Engine", Name = "Time", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Screen), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(ScreenOrientation), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Application), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RuntimePlatform), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(NetworkReachability), "Engine", Order = Corvane.ScriptOrder.Engine)]

// Cameras.
[assembly: ScriptExport(typeof(Camera), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(CameraClearFlags), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Ray), "Engine", Order = Corvane.ScriptOrder.Engine)]

// Assets the resource manager's typed loaders return.
[assembly: ScriptExport(typeof(Texture), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Texture2D), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(FilterMode), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(TextureWrapMode), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Sprite), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Shader), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Material), "Engine", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(AudioClip), "Engine", Order = Corvane.ScriptOrder.Engine)]

// UI components.
[assembly: ScriptExport(typeof(Graphic), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(MaskableGraphic), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Text), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Image), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RawImage), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Selectable), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(ColorBlock), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Button), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Toggle), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(ToggleGroup), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Slider), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Scrollbar), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(ScrollRect), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(InputField), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(SlicedImage), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Canvas), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(CanvasScaler), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(CanvasGroup), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(CanvasRenderer), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(GraphicRaycaster), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(LayoutGroup), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(HorizontalOrVerticalLayoutGroup), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(HorizontalLayoutGroup), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(VerticalLayoutGroup), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(GridLayoutGroup), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(LayoutElement), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(ContentSizeFitter), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RectOffset), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Mask), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RectMask2D), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
// Their settings, as numbers scripts can name.
[assembly: ScriptExport(typeof(Image.ImageType), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Image.FillMethod), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Selectable.TransitionMode), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Slider.SliderDirection), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(Scrollbar.ScrollbarDirection), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(ScrollRect.MovementType), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(ContentType), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(LineType), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(TextAnchor), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RenderMode), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(ContentSizeFitter.FitMode), "Engine.UI", Order = Corvane.ScriptOrder.Engine)]

// The events the UI controls raise: listeners are script functions (button.OnClick:AddListener(f)).
[assembly: ScriptExport(typeof(UIEvent), "Engine.Events", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(UIEvent<bool>), "Engine.Events", Name = "UIEvent_bool", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(UIEvent<float>), "Engine.Events", Name = "UIEvent_float", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(UIEvent<string>), "Engine.Events", Name = "UIEvent_string", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(UIEvent<Vector2>), "Engine.Events", Name = "UIEvent_Vector2", Order = Corvane.ScriptOrder.Engine)]

// Pointer events and the event system.
[assembly: ScriptExport(typeof(UIBehaviour), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(EventSystem), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(BaseRaycaster), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(BaseEventData), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(PointerEventData), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(PointerEventData.InputButton), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(RaycastResult), "Engine.EventSystems", Order = Corvane.ScriptOrder.Engine)]

// Web requests: a script sends a GET, yields or polls until done, then reads the body, status and error.
[assembly: ScriptExport(typeof(WebRequest), "Engine.Networking", Order = Corvane.ScriptOrder.Engine)]
[assembly: ScriptExport(typeof(DownloadHandler), "Engine.Networking", Order = Corvane.ScriptOrder.Engine)]

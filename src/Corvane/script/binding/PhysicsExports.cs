using Corvane.Engine.Physics2D;
using Corvane.Scripting;

// The 2D physics types, registered together on the first use of any of their names in Engine
// (Engine.Physics2D.Raycast(...), Engine.BoxCollider2D, ...): games that never touch physics never pay for them.
[assembly: ScriptExport(typeof(Physics2DQuery), "Engine", Name = "Physics2D", Order = Corvane.ScriptOrder.Physics, Lazy = true,
    Summary = "Ray and point queries against every active 2D collider, and the gravity dynamic bodies fall with. The physics types "
        + "register on the first use of any of their names in Engine, or when a script first gets one of their objects.")]
[assembly: ScriptExport(typeof(RaycastHit2D), "Engine", Order = Corvane.ScriptOrder.Physics, Lazy = true)]
[assembly: ScriptExport(typeof(Collider2D), "Engine", Order = Corvane.ScriptOrder.Physics, Lazy = true)]
[assembly: ScriptExport(typeof(BoxCollider2D), "Engine", Order = Corvane.ScriptOrder.Physics, Lazy = true)]
[assembly: ScriptExport(typeof(CircleCollider2D), "Engine", Order = Corvane.ScriptOrder.Physics, Lazy = true)]
[assembly: ScriptExport(typeof(CapsuleCollider2D), "Engine", Order = Corvane.ScriptOrder.Physics, Lazy = true)]
[assembly: ScriptExport(typeof(EdgeCollider2D), "Engine", Order = Corvane.ScriptOrder.Physics, Lazy = true)]
[assembly: ScriptExport(typeof(PolygonCollider2D), "Engine", Order = Corvane.ScriptOrder.Physics, Lazy = true)]
[assembly: ScriptExport(typeof(CharacterController2D), "Engine", Order = Corvane.ScriptOrder.Physics, Lazy = true,
    Summary = "Moves its object as a circle that stops short of solid colliders; triggers and its own colliders let it through.")]
[assembly: ScriptExport(typeof(Rigidbody2D), "Engine", Order = Corvane.ScriptOrder.Physics, Lazy = true,
    Summary = "Moves its object by its velocity every fixed step; a dynamic body also falls with the gravity. Bodies do not collide.")]

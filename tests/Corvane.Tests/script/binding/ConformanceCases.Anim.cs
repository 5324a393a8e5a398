/*
 * Builds the tables of script calls that SpineController, LuaTools and LuaTween are held to. Each
 * method returns ConformanceCase records and runs no Lua itself; its local functions fill in what
 * a group has in common and pass the rest to Refused or Neutral, which the using static makes
 * callable by bare name. The chunks are plain strings that rely on Lua names such as spine,
 * bareSpine, tr, go and rt being set when they run. A misspelt name therefore compiles and shows
 * up only when its case is run.
 */
using static Corvane.Tests.Script.Binding.ConformanceCase;

namespace Corvane.Tests.Script.Binding;

// The skeleton controller, the transform helpers and the tween helpers.
internal static partial class ConformanceCases
{
    /// <summary>
    /// Valid chunks use spine, while neutral answers are asked of bareSpine, which gives fallback
    /// values. Its time scale reads 0 where spine starts at 1, and its current time reads -1 where
    /// a freshly set animation reads 0.
    /// </summary>
    private static IEnumerable<ConformanceCase> Spine()
    {
        // Joins three pieces of state into one text, so a refused call that still changed the
        // animation, the speed or the loop flag can be noticed. The name and the flag go through
        // tostring because Lua cannot concatenate nil or a boolean; the time scale is a number and
        // needs no conversion.
        const string probe = "tostring(spine:GetAnimation()) .. ' ' .. spine:GetTimeScale() .. ' ' .. tostring(spine:IsLoop())";
        // Takes the call without its receiver and puts bareSpine in front, so "GetCurrentTime()"
        // runs as "bareSpine:GetCurrentTime()" and must show "-1". Empty results stand for a call
        // that gives nothing back, while "nil" stands for one nil value. No log text is passed on,
        // so these cases ask for no log line.
        ConformanceCase Bare(string function, string valid, string call, string results) =>
            Neutral("SpineController", function, valid, "bareSpine:" + call, results);
        // Takes the unsuitable call whole, receiver included, because the listener removals are
        // refused for being called with a dot, which leaves out the controller itself.
        ConformanceCase Wrong(string function, string valid, string unsuitable) =>
            Refused("SpineController", function, valid, unsuitable, probe);
        // The refused calls cover several kinds of misfit: SetAnimation lacks its loop flag,
        // ClearAnimation gets a text in place of a track number, and OverrideMaterial and
        // AddEventListener get one argument too many. RelayAnimation is written out in full
        // because it also needs a log line, and that line names SetAnimation. The times and alphas
        // compared with == are 0.25 and 0.5, which binary floating point holds exactly, so no
        // tolerance is needed.
        return
        [
            Bare("Gray", "spine:Gray(true)", "Gray(true)", ""),
            Wrong("OverrideMaterial", "spine:OverrideMaterial(mat) spine:OverrideMaterial(0, nil)", "spine:OverrideMaterial(1, 2, 3)"),
            Wrong("SetAnimation", "spine:SetAnimation('idle', true) assert(spine:GetAnimation() == 'idle')", "spine:SetAnimation('idle')"),
            Neutral("SpineController", "RelayAnimation", "spine:RelayAnimation('idle', 0.5, true, nil) assert(spine:GetCurrentTime() == 0.5)",
                "bareSpine:RelayAnimation('idle', 0.5, true, nil)", "", "SpineController SetAnimation failed, invalid state , name:idle"),
            Wrong("ClearAnimation", "spine:SetAnimation('idle', true) spine:ClearAnimation(0) assert(spine:GetAnimation() == nil)",
                "spine:ClearAnimation('all')"),
            Bare("SetSortingOrder", "spine:SetSortingOrder(3) assert(spine:GetSortingOrder() == 3)", "SetSortingOrder(3)", ""),
            Bare("SetSeparatorSortingOrder", "spine:SetSeparatorSortingOrder({ 1, 2 })", "SetSeparatorSortingOrder(nil)", ""),
            Bare("GetSortingOrder", "assert(spine:GetSortingOrder() == 0)", "GetSortingOrder()", "0"),
            Bare("SetFlipX", "spine:SetFlipX(true) assert(spine:IsFlipX())", "SetFlipX(true)", ""),
            Bare("IsFlipX", "assert(spine:IsFlipX() == false)", "IsFlipX()", "false"),
            Bare("GetAnimation", "spine:SetAnimation('idle', false) assert(spine:GetAnimation() == 'idle')", "GetAnimation()", "nil"),
            Bare("GetCurrentTime", "spine:SetAnimation('idle', false) assert(spine:GetCurrentTime() == 0)", "GetCurrentTime()", "-1"),
            Bare("JumpToTime", "spine:SetAnimation('idle', true) spine:JumpToTime(0.25, true) assert(spine:GetCurrentTime() == 0.25)",
                "JumpToTime(0.25, true)", ""),
            Bare("SetTimeScale", "spine:SetTimeScale(2) assert(spine:GetTimeScale() == 2)", "SetTimeScale(2)", ""),
            Bare("GetTimeScale", "assert(spine:GetTimeScale() == 1)", "GetTimeScale()", "0"),
            Bare("SetLoop", "spine:SetAnimation('idle', false) spine:SetLoop(true) assert(spine:IsLoop())", "SetLoop(true)", ""),
            Bare("IsLoop", "spine:SetAnimation('idle', true) assert(spine:IsLoop())", "IsLoop()", "false"),
            Bare("SetSkeletonAlpha", "spine:SetSkeletonAlpha(0.5) assert(spine:GetSkeletonAlpha() == 0.5)", "SetSkeletonAlpha(0.5)", ""),
            Bare("GetSkeletonAlpha", "assert(spine:GetSkeletonAlpha() == 1)", "GetSkeletonAlpha()", "0"),
            Bare("SetupPose", "spine:SetupPose()", "SetupPose()", ""),
            Bare("SetBoneActive", "spine:SetBoneActive('arm', false)", "SetBoneActive('arm', false)", ""),
            Wrong("AddStartListener", "spine:AddStartListener(function() end)", "spine:AddStartListener()"),
            Wrong("RemoveStartListener", "spine:RemoveStartListener()", "spine.RemoveStartListener()"),
            Wrong("AddCompleteListener", "spine:AddCompleteListener(function() end, {})", "spine:AddCompleteListener()"),
            Wrong("RemoveCompleteListener", "spine:RemoveCompleteListener()", "spine.RemoveCompleteListener()"),
            Wrong("AddEventListener", "spine:AddEventListener(function() end)", "spine:AddEventListener(function() end, {}, 3)"),
            Wrong("RemoveEventListener", "spine:RemoveEventListener()", "spine.RemoveEventListener()"),
        ];
    }

    /// <summary>
    /// Setters are checked by reading the value back through a getter, so a broken GetLocalPosition
    /// also fails the SetLocalPosition case. Where the values themselves do not matter, select('#',
    /// ...) counts the results instead.
    /// </summary>
    private static IEnumerable<ConformanceCase> Tools()
    {
        // Puts "LuaTools." in front of the unsuitable call. That call need not pass nil: Gray and
        // CancelClick get a plain object without the component they look for, and SetTextAlignment
        // gets a transform. The neutral answer keeps the number of results, so
        // GetLocalPosition(nil) gives "0,0,0" and a script that unpacks three values still gets
        // numbers. A null trace asks for no log line.
        ConformanceCase Null(string function, string valid, string call, string results, string? trace) =>
            Neutral("LuaTools", function, valid, "LuaTools." + call, results, trace);
        // Builds only the end of the message, with its leading space. Callers write the start
        // themselves because the logged name can differ from the function called:
        // SetSizeDelta(nil, 50, 60) must log "LuaTools.GetSizeDelta Exception, expected
        // rectTransform is null".
        static string Expected(string what) => " Exception, expected " + what + " is null";
        // Ancestor levels count upwards from 0, the object itself, so level 1 of go is the canvas
        // and level 9 finds nothing and gives -1. Lua keeps only the first result in a comparison
        // or a single local, so GetLocalScale(tr) == 1 tests x alone. SetAnchorAndPosition takes
        // four anchor numbers and then the position, which is why its check reads the third result
        // as 1 and the sixth as 4. TransformPoint accepts three numbers or one vector and is
        // refused with two numbers.
        return
        [
            Null("GetPeer", "assert(LuaTools.GetPeer(tr, 'label') == label)", "GetPeer(nil, 'label')", "nil", "LuaTools.GetPeer" + Expected("transform")),
            Refused("LuaTools", "GetAncestor", "assert(LuaTools.GetAncestor(tr, 0) == tr and LuaTools.GetAncestor(go, 1) == panels.Canvas)",
                "LuaTools.GetAncestor(tr)"),
            Refused("LuaTools", "GetAncestorSiblingIndex", "assert(LuaTools.GetAncestorSiblingIndex(tr, 0) >= 0 and LuaTools.GetAncestorSiblingIndex(go, 9) == -1)",
                "LuaTools.GetAncestorSiblingIndex(go, 'up')"),
            Null("SetActive", "LuaTools.SetActive(go, false) assert(not go.ActiveSelf)", "SetActive(nil, true)", "", "LuaTools.SetActive" + Expected("gameObject")),
            Null("GetTextPreferredSize", "local w, h = LuaTools.GetTextPreferredSize(label, 'hello', 0, 1) assert(w > 0 and h > 0)",
                "GetTextPreferredSize(nil, 'hello', 0, 1)", "0,0", "LuaTools.GetTextPreferredSize Exception, not found 'Text' component"),
            Null("SetLocalPosition", "LuaTools.SetLocalPosition(tr, 1, 2, 3) local x, y, z = LuaTools.GetLocalPosition(tr) assert(x == 1 and y == 2 and z == 3)",
                "SetLocalPosition(nil, 1, 2, 3)", "", "LuaTools.SetLocalPosition" + Expected("transform")),
            Null("GetLocalPosition", "assert(select('#', LuaTools.GetLocalPosition(tr)) == 3)", "GetLocalPosition(nil)", "0,0,0",
                "LuaTools.GetLocalPosition" + Expected("transform")),
            Null("SetPosition", "LuaTools.SetPosition(tr, 4, 5, 6) local x, y, z = LuaTools.GetPosition(tr) assert(x == 4 and y == 5 and z == 6)",
                "SetPosition(nil, 4, 5, 6)", "", "LuaTools.SetPosition" + Expected("transform")),
            Null("GetPosition", "assert(select('#', LuaTools.GetPosition(tr)) == 3)", "GetPosition(nil)", "0,0,0", "LuaTools.GetPosition" + Expected("transform")),
            Null("SetSizeDelta", "LuaTools.SetSizeDelta(rt, 50, 60) local w, h = LuaTools.GetSizeDelta(rt) assert(w == 50 and h == 60)",
                "SetSizeDelta(nil, 50, 60)", "", "LuaTools.GetSizeDelta" + Expected("rectTransform")),
            Null("GetSizeDelta", "local w, h = LuaTools.GetSizeDelta(rt) assert(w == 100 and h == 40)", "GetSizeDelta(nil)", "0,0",
                "LuaTools.GetSizeDelta" + Expected("rectTransform")),
            Null("SetSize", "LuaTools.SetSize(rt, 30, 20) local w, h = LuaTools.GetRectSize(rt) assert(w == 30 and h == 20)", "SetSize(nil, 30, 20)", "",
                "LuaTools.GetSize" + Expected("rectTransform")),
            Null("SetAnchoredPosition", "LuaTools.SetAnchoredPosition(rt, 7, 8) local x, y = LuaTools.GetAnchoredPosition(rt) assert(x == 7 and y == 8)",
                "SetAnchoredPosition(nil, 7, 8)", "", "LuaTools.SetAnchoredPosition" + Expected("transform")),
            Null("GetAnchoredPosition", "assert(select('#', LuaTools.GetAnchoredPosition(rt)) == 2)", "GetAnchoredPosition(nil)", "0,0",
                "LuaTools.GetAnchoredPosition" + Expected("transform")),
            Null("SetAnchorAndPosition", "LuaTools.SetAnchorAndPosition(rt, 0, 0, 1, 1, 3, 4) local a, b, c, d, x, y = LuaTools.GetAnchorAndPosition(rt) assert(c == 1 and y == 4)",
                "SetAnchorAndPosition(nil, 0, 0, 1, 1, 3, 4)", "", "LuaTools.SetAnchoredPosition" + Expected("transform")),
            Null("GetAnchorAndPosition", "assert(select('#', LuaTools.GetAnchorAndPosition(rt)) == 6)", "GetAnchorAndPosition(nil)", "0,0,0,0,0,0",
                "LuaTools.SetAnchoredPosition" + Expected("transform")),
            Null("GetRectSize", "local w, h = LuaTools.GetRectSize(rt) assert(w == 100 and h == 40)", "GetRectSize(nil)", "0,0",
                "LuaTools.GetRect" + Expected("rectTransform")),
            Null("SetLocalScale", "LuaTools.SetLocalScale(tr, 2, 2, 1) local x = LuaTools.GetLocalScale(tr) assert(x == 2)", "SetLocalScale(nil, 2, 2, 1)", "",
                "LuaTools.SetScale" + Expected("transform")),
            Null("GetLocalScale", "local x, y, z = LuaTools.GetLocalScale(tr) assert(x == 1 and y == 1 and z == 1)", "GetLocalScale(nil)", "0,0,0",
                "LuaTools.GetScale" + Expected("transform")),
            Null("SetLocalPosAndScale", "LuaTools.SetLocalPosAndScale(tr, v3, v3) assert(LuaTools.GetLocalScale(tr) == 1)", "SetLocalPosAndScale(nil, v3, v3)", "",
                "LuaTools.SetLocalPosAndScale" + Expected("transform")),
            Null("SetWorldPosAndScale", "LuaTools.SetWorldPosAndScale(tr, v3, v3) assert(LuaTools.GetPosition(tr) == 1)", "SetWorldPosAndScale(nil, v3, v3)", "",
                "LuaTools.SetWorldPosAndScale" + Expected("transform")),
            Null("SetParent", "LuaTools.SetParent(tr, label, v3, v3) assert(tr.Parent == label)", "SetParent(tr, nil, v3, v3)", "",
                "LuaTools.SetParent" + Expected("transform")),
            Null("DestroyChild", "LuaTools.DestroyChild(panels.Canvas)", "DestroyChild(nil)", "", null),
            Null("ChangeLayer", "LuaTools.ChangeLayer(go, 5) assert(go.Layer == 5)", "ChangeLayer(nil, 5)", "", null),
            Null("Gray", "LuaTools.Gray(go, true, false) LuaTools.Gray(panels.Canvas.GameObject, false, true)", "Gray(Engine.GameObject.New('plain'), true, false)", "",
                "Gray Exception, not found colorable graphic"),
            Null("CancelClick", "LuaTools.CancelClick(go, false)", "CancelClick(Engine.GameObject.New('plain'), false)", "",
                "LuaTools.CancelClick Exception, not found clickable component"),
            Null("GrayAndCancelClick", "LuaTools.GrayAndCancelClick(go, true, false, false) LuaTools.GrayAndCancelClick(go, false, true, true)",
                "GrayAndCancelClick(Engine.GameObject.New('plain'), true, false, false)", "", "GrayAndCancelClick Exception, not found colorable graphic"),
            Null("GetContSizeImmediate", "assert(select('#', LuaTools.GetContSizeImmediate(label)) == 2)", "GetContSizeImmediate(nil)", "0,0", null),
            Null("SetTextAlignment", "LuaTools.SetTextAlignment(label, 4)", "SetTextAlignment(tr, 4)", "", "invalid argument, tr "),
            Null("ScreenToWorldPoint", "assert(select('#', LuaTools.ScreenToWorldPoint(cam, 10, 10, 0)) == 3)", "ScreenToWorldPoint(nil, 10, 10, 0)", "0,0,0",
                "Camera is null"),
            Null("ScreenToLocalPoint", "assert(select('#', LuaTools.ScreenToLocalPoint(cam, tr, 10, 10, 0)) == 3)", "ScreenToLocalPoint(cam, nil, 10, 10, 0)",
                "0,0,0", "tr is null"),
            Null("WorldToScreenPoint", "assert(select('#', LuaTools.WorldToScreenPoint(cam, 0, 0, 1)) == 3)", "WorldToScreenPoint(nil, 0, 0, 1)", "0,0,0",
                "Camera is null"),
            Null("WorldToViewportPoint", "local x, y = LuaTools.WorldToViewportPoint(cam, 0, 0, 1) assert(x == 0.5 and y == 0.5)",
                "WorldToViewportPoint(nil, 0, 0, 1)", "0,0,0", "Camera is null"),
            Refused("LuaTools", "TransformPoint", "local x = LuaTools.TransformPoint(tr, 1, 2, 3) local y = LuaTools.TransformPoint(tr, v3) assert(x == y)",
                "LuaTools.TransformPoint(tr, 1, 2)"),
            Refused("LuaTools", "InverseTransformPoint", "local x = LuaTools.InverseTransformPoint(tr, 1, 2, 3) local y = LuaTools.InverseTransformPoint(tr, v3) assert(x == y)",
                "LuaTools.InverseTransformPoint(tr, 'here')"),
            Refused("LuaTools", "DrawDebugRect", "LuaTools.DrawDebugRect(rect, 1, Engine.Color.New(1, 0, 0))", "LuaTools.DrawDebugRect(rect, 1)"),
        ];
    }

    /// <summary>
    /// A tween call must give something other than nil when it fits. When its target is missing or
    /// unsuitable it gives nil and logs the reason, without a script error.
    /// </summary>
    private static IEnumerable<ConformanceCase> Tween()
    {
        // Wraps the valid call in an assert, so it must be a single expression and not a list of
        // statements. "DOCameraSize(camTr, 1, 2, 0.1, nil)" becomes
        // "assert(LuaTween.DOCameraSize(camTr, 1, 2, 0.1, nil) ~= nil)". The result is fixed at
        // "nil" and the log text is required.
        ConformanceCase Null(string function, string valid, string call, string error) =>
            Neutral("LuaTween", function, "assert(LuaTween." + valid + " ~= nil)", "LuaTween." + call, "nil", error);
        // FadeOutSpine gets a real transform that has no skeleton, so its message differs from the
        // null ones. GradualTextNum stands apart because its unsuitable call lacks the duration
        // and is refused by the binding; its valid chunk covers the forms with and without a
        // callback. The others take nil as the callback.
        return
        [
            Null("MoveLocalToDelay", "MoveLocalToDelay(tr, v3, 0.1, 0, 1, nil)", "MoveLocalToDelay(nil, v3, 0.1, 0, 1, nil)", "LuaTween.MoveLocalToDelay failed, tr is null"),
            Null("RotateLocalToDelay", "RotateLocalToDelay(tr, v3, 0.1, 0, 1, 1, function() end)", "RotateLocalToDelay(nil, v3, 0.1, 0, 1, 0, nil)",
                "LuaTween.RotateLocalToDelay failed, tr is null"),
            Null("FadeOutSpine", "FadeOutSpine(spine.Transform, 0, 0.1, nil)", "FadeOutSpine(tr, 0, 0.1, nil)",
                "LuaTween.FadeOutSpine failed, not found 'skeletonAnimation'"),
            Refused("LuaTween", "GradualTextNum", "assert(LuaTween.GradualTextNum(label, 0, 10, 0.1) ~= nil and LuaTween.GradualTextNum(label, 0, 10, 0.1, function() end) ~= nil)",
                "LuaTween.GradualTextNum(label, 0, 10)"),
            Null("FadeOutSprite", "FadeOutSprite(sprite, 0, 0.1, nil)", "FadeOutSprite(nil, 0, 0.1, nil)", "error,go is null"),
            Null("FadeOutGraphic", "FadeOutGraphic(go, 0, 0.1, nil)", "FadeOutGraphic(nil, 0, 0.1, nil)", "error,go is null"),
            Null("SmoothSliderValue", "SmoothSliderValue(slider, 0, 1, 0.1, nil)", "SmoothSliderValue(nil, 0, 1, 0.1, nil)", "LuaTween.SmoothSliderValue failed, tr is null"),
            Null("DOCameraSize", "DOCameraSize(camTr, 1, 2, 0.1, nil)", "DOCameraSize(nil, 1, 2, 0.1, nil)", "LuaTween.DOCameraSize failed, tr is null"),
        ];
    }
}

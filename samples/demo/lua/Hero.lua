-- Hero.lua: the sample's hero, a skeleton of ours (assets/hero: hero.skel.json, drawn by
-- tools/draw_hero.py) that idles, walks, attacks and turns gray when defeated.
--
--   Hero.Spawn(parent)              -- makes the hero from the template "Hero" of the bundle "hero"
--   Hero.WalkTo(marker, 1.5, done)  -- walks to the local position of the transform marker
--   Hero.Attack(done)               -- one swing, then idles again
--   Hero.Defeat()                   -- stops, goes gray and half fades
--   Hero.Revive()                   -- colours and shows him again, idling
--   Hero.OnHit = function() end     -- called when a swing lands (the attack's "hit" event)
--
-- Everything goes through the hero's SpineController (animations on track 0) and LuaTween.

local Log = require "Log"

Hero = {}

local hero = nil
local spine = nil

-- Ease number 1 walks at constant speed.
local LINEAR = 1

function Hero.Spawn(parent)
    local resources = Corvane.LuaHelper.GetResManager()
    local template = resources and resources:LoadGameObjectSync("hero", "Hero")
    if template == nil then
        Log.Error("Hero", "the template Hero of the bundle hero is missing")
        return nil
    end
    if parent ~= nil then
        hero = Engine.GameObject.Instantiate(template, parent)
    else
        hero = Engine.GameObject.Instantiate(template)
    end
    spine = hero:GetComponent("SpineController")
    spine:AddEventListener(function(value)
        if value == 1 and Hero.OnHit ~= nil then
            Hero.OnHit()
        end
    end)
    Hero.Idle()
    return hero
end

function Hero.Idle()
    spine:SetAnimation("idle", true)
end

function Hero.WalkTo(marker, seconds, onArrive)
    local x = LuaTools.GetLocalPosition(hero.Transform)
    local targetX = LuaTools.GetLocalPosition(marker)
    -- Straight up or down he keeps facing the way he last walked.
    if targetX ~= x then
        spine:SetFlipX(targetX < x)
    end
    spine:SetAnimation("walk", true)
    return LuaTween.MoveLocalToDelay(hero.Transform, marker.LocalPosition, seconds, 0, LINEAR, function()
        Hero.Idle()
        if onArrive ~= nil then
            onArrive()
        end
    end)
end

function Hero.Attack(onDone)
    spine:SetAnimation("attack", false, function()
        Hero.Idle()
        if onDone ~= nil then
            onDone()
        end
    end)
end

function Hero.Defeat()
    spine:ClearAnimation()
    spine:SetupPose()
    spine:Gray(true)
    LuaTween.FadeOutSpine(hero.Transform, 0.5, 0.6, nil)
end

function Hero.Revive()
    spine:Gray(false)
    spine:SetSkeletonAlpha(1)
    Hero.Idle()
end

return Hero

using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.BattleFlow;

/// <summary>The physics set-up a freshly fielded player unit gets when its template brought no body.</summary>
public static class TriggerBodies
{
    /// <summary>
    /// Unless the unit already has a body: gives it one (no gravity) and makes its box a trigger; a unit
    /// with at least <paramref name="childrenForAttachment"/> children does the same for child 1,
    /// reusing child 1's own body if it has one.
    /// </summary>
    public static void AddIfMissing(Entity unit, int childrenForAttachment)
    {
        if (unit.GetComponent<PhysicsBody>() is not null) return;
        unit.AddComponent(new PhysicsBody { GravityScale = 0 });
        if (unit.GetComponent<BoxCollider>() is { } box) box.IsTrigger = true;
        if (unit.ChildCount < childrenForAttachment) return;
        var child = unit.GetChild(1);
        var body = child.GetComponent<PhysicsBody>() ?? child.AddComponent(new PhysicsBody());
        body.GravityScale = 0;
        if (child.GetComponent<BoxCollider>() is { } childBox) childBox.IsTrigger = true;
    }
}

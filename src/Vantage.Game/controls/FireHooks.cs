using Vantage.Engine;

namespace Vantage.Game;

/// <summary>The play screen's side of the shooting: the alive check and the held fire of class-2 weapons.</summary>
public static class FireHooks
{
    /// <summary>Weapons of this class keep firing while the fire control is held.</summary>
    public const int HeldFireClass = 2;

    /// <summary>
    /// Fills <paramref name="targets"/> with the active objects tagged "Target" and tells whether one of them
    /// is not dead. A figure its route has not shown yet, or one already gone, is not found and does not count.
    /// </summary>
    public static bool AnyTargetAlive(List<SceneObject> targets)
    {
        SceneObject.FindAllWithTag(Tags.Target, targets);
        foreach (var t in targets)
            if (t.GetComponent<IPerson>() is { IsDead: false }) return true;
        return false;
    }

    /// <summary>One physics step of held fire: a shot while the control is held with a class-2 weapon.</summary>
    public static void HeldFire(MyButton? fireControl, Weapon? weapon, PlayerShooting? shooting)
    {
        if (fireControl is not { buttonPressed: true } || weapon is not { Class: HeldFireClass } || shooting == null) return;
        shooting.Shoot();
        Log.Debug("SHOOT!!!");
    }
}

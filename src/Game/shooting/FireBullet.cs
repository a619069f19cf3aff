using Quarry.Engine;

namespace Quarry.Game;

/// <summary>The slow-motion bullet camera of a long sniper shot at the last needed dinosaur.</summary>
public class FireBullet : Behaviour
{
    /// <summary>True from the launch of a bullet-camera shot until an end panel's ad routine clears it.</summary>
    public static bool ActionBullet;
}

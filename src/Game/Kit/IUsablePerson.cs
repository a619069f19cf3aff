namespace Quarry.Game.Kit;

/// <summary>A person the player's use key (F) can speak to: a ranger follows the player, or waits where he is.</summary>
public interface IUsablePerson
{
    /// <summary>Alive: a fallen person is not spoken to.</summary>
    bool IsAlive { get; }

    /// <summary>Answers the use key at all (a poacher does not).</summary>
    bool TakesCommands { get; }

    /// <summary>Follows the player now (the prompt then offers to have him wait).</summary>
    bool FollowsPlayer { get; }

    /// <summary>The use key's word: follow, or wait here.</summary>
    void CommandNPC();
}

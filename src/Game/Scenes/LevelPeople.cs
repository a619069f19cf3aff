namespace Quarry.Game.Scenes;

/// <summary>
/// The people a level of the hunt scenes carries, by level number (the same in the jungle and the desert):
/// none in the first five, then poachers who stand watch or patrol the clearing, more in the later levels,
/// the ranger at the hide wherever there are poachers, and in the last two levels a spawner that sends
/// poachers who hunt the player.
/// </summary>
/// <param name="Watching">Poachers on watch at posts round the clearing.</param>
/// <param name="Patrolling">Poachers walking paths through it.</param>
/// <param name="Ranger">The ranger waits at the hide.</param>
/// <param name="Hunters">Poachers the spawner sends after the player in the course of the hunt.</param>
public sealed record LevelPeople(int Watching, int Patrolling, bool Ranger, int Hunters)
{
    public static readonly LevelPeople None = new(0, 0, false, 0);

    public static readonly LevelPeople[] Table =
    [
        None, None, None, None, None,
        new(1, 0, true, 0),
        new(1, 1, true, 0),
        new(1, 1, true, 0),
        new(2, 1, true, 0),
        new(2, 1, true, 0),
        new(2, 2, true, 0),
        new(3, 2, true, 0),
        new(3, 2, true, 0),
        new(3, 2, true, 2),
        new(3, 2, true, 2),
    ];

    /// <summary>The people of level <paramref name="number"/> (counted from 1); none for a level past the table.</summary>
    public static LevelPeople ForLevel(int number) => number >= 1 && number <= Table.Length ? Table[number - 1] : None;

    /// <summary>Everyone the level ever has in it.</summary>
    public int Count => Watching + Patrolling + (Ranger ? 1 : 0) + Hunters;
}

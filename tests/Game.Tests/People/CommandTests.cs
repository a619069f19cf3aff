using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.People;

/// <summary>The ranger at the player's word: follow, stay, the use key that says it, and the joke for a player who keeps pressing.</summary>
[Collection(PeopleCollection.Name)]
public class CommandTests
{
    [Theory]
    // seconds between two uses; following after both
    [InlineData(0.2f, true)]    // within half a second: one toggle
    [InlineData(0.45f, true)]
    [InlineData(0.6f, false)]   // two toggles: follow, then stay
    public void Two_uses_within_half_a_second_toggle_follow_only_once(float gap, bool following)
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -3f));
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), Vector3.Zero, yaw: 180f);
        ranger.CommandNPC();
        Assert.True(ranger.followPlayer);
        w.Seconds(gap);
        ranger.CommandNPC();

        Assert.Equal(following, ranger.followPlayer);
    }

    [Theory]
    // quick uses in a row, a pause before the last one; the joke is told
    [InlineData(33, false, false)]
    [InlineData(34, false, true)]    // one more than the 33 he puts up with
    [InlineData(34, true, false)]    // a pause of half a second starts the count again
    public void The_joke_comes_on_the_34th_quick_use(int uses, bool pauseBeforeLast, bool joke)
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -3f));
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), Vector3.Zero, yaw: 180f);
        for (int i = 0; i < uses; i++)
        {
            if (i == uses - 1 && pauseBeforeLast) w.Seconds(0.55f);
            ranger.CommandNPC();
            w.Seconds(0.1f);
        }

        SoundClip? said = ranger.vocalFx!.Clip;
        bool told = said != null && (said == ranger.jokeFx || said == ranger.jokeFx2);
        Assert.Equal(joke, told);
        if (joke) Assert.Equal(0, ranger.JokeCount);
    }

    [Fact]
    public void The_follow_command_is_tracked_followed_at_the_players_side_and_ahead_of_him()
    {
        // the player faces +Z; the ranger stands 2.5 m in front of him, within his 3 m of arrival
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -2.5f));
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), Vector3.Zero, yaw: 180f);
        ranger.StartRoutine(ranger.StandWatch());
        w.Seconds(0.4f);
        Assert.False(ranger.followed || ranger.playerFollow || ranger.leadPlayer);

        ranger.CommandNPC();
        w.Seconds(0.4f);
        Assert.True(ranger.followed);
        Assert.True(ranger.playerFollow, "beside the player, he is not counted at his side");
        Assert.True(ranger.leadPlayer, "in front of the player, he is not counted ahead of him");

        // the player turns his back on him: still at his side, no longer ahead
        w.Character!.lookControl!.SetAngles(180f, 0f);
        w.Seconds(0.4f);
        Assert.True(ranger.playerFollow);
        Assert.False(ranger.leadPlayer);

        // the player goes off: the ranger is left behind until he catches up
        w.MovePlayer(new Vector3(-20f, 0f, -20f));
        w.Seconds(0.4f);
        Assert.False(ranger.playerFollow);
        Assert.True(w.Host.RunUntil(() => ranger.playerFollow, 60 * 20), "the ranger never caught up");

        // told to stay: neither at the player's side nor ahead of him any more, but he has followed
        w.Seconds(0.6f);
        ranger.CommandNPC();
        Assert.False(ranger.followPlayer);
        Assert.False(ranger.playerFollow || ranger.leadPlayer);
        Assert.True(ranger.followed);
    }

    [Theory]
    // metres he is sent; a line is said
    [InlineData(20f, true)]
    [InlineData(1f, false)]   // a step or two is no errand
    public void Sent_somewhere_he_says_so(float distance, bool said)
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -3f));
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), Vector3.Zero, yaw: 180f);
        ranger.moveToFx1 = new SoundClip("Moving", new float[4410], 1, 44100);
        ranger.moveToFx2 = new SoundClip("On my way", new float[4410], 1, 44100);
        ranger.vocalFx!.Clip = null;

        ranger.GoToPosition(new Vector3(distance, 0f, 0f), runToPos: true);

        SoundClip? line = ranger.vocalFx.Clip;
        Assert.Equal(said, line != null && (line == ranger.moveToFx1 || line == ranger.moveToFx2));
        Assert.Equal(said, ranger.vocalFx.IsPlaying);
        Assert.True(ranger.orderedMove);
    }

    [Fact]
    public void A_poacher_takes_no_orders()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -3f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero, yaw: 180f);
        poacher.CommandNPC();
        Assert.False(poacher.followPlayer);
    }

    [Theory]
    // how far in front of the player the ranger stands; the use reaches him
    [InlineData(2.5f, true)]
    [InlineData(6f, false)]
    public void The_use_key_commands_the_ranger_under_the_crosshair_within_reach_and_does_not_lean_meanwhile(float distance, bool reached)
    {
        var w = new PeopleWorld();
        AI ranger = w.Spawn(PeopleTemplates.Ranger(), new Vector3(0f, 0f, distance), yaw: 180f);
        w.Seconds(1.1f);
        KitInput input = w.Player!.GetComponent<KitInput>()!;
        Text prompt = w.Player.GetComponent<PlayerUse>()!.prompt!;
        Assert.Equal(reached, prompt.Enabled);
        // the prompt names the use's key: F, unless the player bound it elsewhere
        if (reached) Assert.Equal("[F]  FOLLOW ME", prompt.Content);

        w.Host.Hold(Key.F);
        w.Seconds(0.3f);

        Assert.Equal(reached, ranger.followPlayer);
        if (reached) Assert.Equal("[F]  WAIT HERE", prompt.Content);
        // the use has a key of its own: a press of it never leans the view
        Assert.False(input.LeanRightHeld);
        Assert.False(w.Walker!.leanPos > 0.05f);
        w.Host.Release(Key.F);
        w.Seconds(0.2f);
        Assert.False(input.LeanRightHeld);
    }

    [Fact]
    public void The_ranger_follows_the_player_stays_when_told_and_fights_a_poacher_who_comes_near()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -2.5f));
        AI ranger = w.Spawn(PeopleTemplates.Ranger(), Vector3.Zero, yaw: 180f);
        w.Seconds(1.1f);

        // follow: the player walks off, the ranger comes after him and stops near him
        ranger.CommandNPC();
        Assert.True(ranger.followPlayer);
        w.MovePlayer(new Vector3(-20f, 0f, -20f));
        Assert.True(w.Host.RunUntil(() => PeopleWorld.Flat(ranger.Transform.Position, w.Player!.Transform.Position) < ranger.pickNextDestDist + 0.6f, 60 * 20),
            "the ranger did not catch up with the player");
        w.Seconds(2f);
        Assert.True(PeopleWorld.Flat(ranger.Transform.Position, w.Player!.Transform.Position) > 1f, "the ranger walked into the player");

        // stay: he keeps where he is while the player leaves
        w.Seconds(0.6f);
        ranger.CommandNPC();
        Assert.False(ranger.followPlayer);
        Vector3 post = ranger.Transform.Position;
        w.MovePlayer(new Vector3(30f, 0f, 30f));
        w.Seconds(4f);
        Assert.True(PeopleWorld.Flat(ranger.Transform.Position, post) < 1f, "the ranger did not stay");

        // a poacher comes near, facing away: the ranger turns on him and shoots him
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), post + new Vector3(0f, 0f, -18f), yaw: 180f, setUp: a => a.standWatch = true);
        NPCDamage hurt = poacher.GetComponent<NPCDamage>()!;
        ranger.GetComponent<NPCAttack>()!.spread = 0f;
        Assert.True(w.Host.RunUntil(() => hurt.hitPoints < hurt.maxHitPoints, 60 * 20), "the ranger never hit the poacher");
        Assert.Same(poacher, ranger.TargetAIComponent);
        Assert.True(ranger.GetComponent<NPCAttack>()!.shotsFired > 0);
        Assert.Equal(100f, w.Character!.hitPoints);
    }
}

/*
 * Covers three things around the hunting people: reading their voice clips, the warning on the
 * hunt screen, and the spawner that sends hunters. The clip tests build small WAV files in memory,
 * read them back and look at the captured log for the reason of a refusal. The warning and spawner
 * tests run a small world frame by frame and act on it between runs, so their waits must fit the
 * delays they set.
 */
using System.Numerics;
using System.Text;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Tests;

namespace Quarry.Game.Tests.People;

/// <summary>The people's spoken lines as the game carries them, and the hunt screen's spotted warning.</summary>
[Collection(PeopleCollection.Name)]
public class VoiceAndHudTests
{
    /// <summary>
    /// Builds a WAV file whose header can be made to disagree with its data. The data is 16-bit
    /// values 0, 1000, 2000 and so on, whatever bits and channels claim, and samples counts values
    /// over all channels together, not frames. The defaults give 44 bytes of header and 16 of data.
    /// </summary>
    private static byte[] Wave(int channels = 1, int rate = 11025, int bits = 16, int format = 1, int samples = 8, bool withData = true, int cut = 0)
    {
        var data = new byte[samples * 2];
        for (int i = 0; i < samples; i++) BitConverter.GetBytes((short)(i * 1000)).CopyTo(data, i * 2);
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m, Encoding.ASCII, leaveOpen: true);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + data.Length);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 22050 and 2 for the default mono clip, 44100 and
        // 4 for stereo.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (withData)
        {
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(data.Length);
            w.Write(data);
        }
        byte[] all = m.ToArray();
        // The cut comes off the end after the sizes are written, so with 5 bytes gone the data
        // chunk still claims 16 bytes but holds 11.
        return all[..(all.Length - cut)];
    }

    /// <summary>
    /// Each bad file is meant to fail for one reason. Three channels get 9 samples, which split
    /// evenly into 3 frames, so that only the channel count is wrong; 7 samples in stereo leave the
    /// last frame half filled. Format 3 keeps its 16 bits, so the format tag has to be checked as
    /// well as the sample size.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files => new()
    {
        // what the file is; its bytes; what is wrong with it (null: it reads)
        { "a mono clip", Wave(), null },
        { "a stereo clip", Wave(channels: 2), null },
        { "no WAV at all", Encoding.ASCII.GetBytes("ID3 not a wave file at all"), "it is not a WAV file" },
        { "8-bit samples", Wave(bits: 8), "not 16-bit PCM" },
        { "compressed samples", Wave(format: 3, bits: 16), "not 16-bit PCM" },
        { "three channels", Wave(channels: 3, samples: 9), "3 channels" },
        { "a rate nobody plays", Wave(rate: 1000), "a sample rate of 1000 Hz" },
        { "no samples", Wave(withData: false), "it has no samples" },
        { "cut short", Wave(cut: 5), "a part of it is cut short" },
        { "an odd count for stereo", Wave(channels: 2, samples: 7), "does not split into its channels" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_voice_file_that_is_not_16_bit_PCM_is_logged_and_read_as_none(string what, byte[] file, string? problem)
    {
        using var log = new LogCapture();
        SoundClip? clip = WaveFile.Read(what, file);
        if (problem == null)
        {
            Assert.NotNull(clip);
            // Good files hold 8 values: 8 frames in mono, 4 in stereo. A new good case must keep
            // that number of samples.
            Assert.Equal(8 / clip!.Channels, clip.Frames);
            // Picks the second stored value, 1000, for either layout: frame 1 of channel 0 in
            // mono, frame 0 of channel 1 in stereo. Read as a fraction of 32768 it is about
            // 0.0305.
            Assert.Equal(1000f / 32768f, clip.Sample(1 / clip.Channels, 1 % clip.Channels), 4);
            Assert.Empty(log.Errors);
        }
        else
        {
            Assert.Null(clip);
            Assert.Contains(log.Errors, e => e.Contains(problem, StringComparison.Ordinal) && e.Contains(what, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Every_line_the_people_say_is_carried_by_the_game_and_short()
    {
        using var log = new LogCapture();
        PeopleSounds.Lines poacher = PeopleSounds.Poacher, ranger = PeopleSounds.Ranger;
        Assert.Equal(3, poacher.Alerts.Length);
        Assert.Equal(3, poacher.Taunts.Length);
        Assert.Equal(2, ranger.Alerts.Length);
        SoundClip?[] all = [.. poacher.Alerts, .. poacher.Taunts, poacher.Death, .. ranger.Alerts, .. ranger.Taunts, ranger.Death,
            ranger.Follow1, ranger.Follow2, ranger.Stay1, ranger.Stay2, ranger.Joke1, ranger.Joke2];
        foreach (SoundClip? clip in all)
        {
            Assert.NotNull(clip);
            Assert.InRange(clip!.Length, 0.2f, 6f);
        }
        // Checked before the unknown name is asked for, so that nothing logged by that lookup
        // counts against the real lines.
        Assert.Empty(log.Errors);
        Assert.Null(WaveFile.Voice("no-such-line"));
    }

    [Theory]
    // where the poacher stands seen from a player looking along +Z; the bearing
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, 90f)]
    [InlineData(-10f, 0f, -90f)]
    [InlineData(0f, -10f, 180f)]
    [InlineData(10f, 10f, 45f)]
    public void The_spotted_arc_points_the_way_to_the_poacher_clockwise_from_ahead(float x, float z, float bearing)
    {
        _ = new HeadlessHost(); // scene objects need a runtime
        var eye = new SceneObject("Eye");
        float got = SpottedIndicator.BearingOf(eye.Transform, new Vector3(x, 0f, z));
        // Straight behind may come out as 180 or -180, which are the same direction, so the sign
        // is dropped for that case only. Elsewhere it tells right from left.
        Assert.Equal(bearing, MathF.Abs(bearing) == 180f ? MathF.Abs(got) : got, 2);
    }

    [Fact]
    public void The_hunt_screen_warns_once_a_poacher_has_called_out_and_points_at_him()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 0f));
        Canvas canvas = InterfaceBuilder.ScreenCanvas("HUD");
        Image arc = InterfaceBuilder.Image(canvas.SceneObject, "Arc", Colour.White);
        Text word = InterfaceBuilder.Text(canvas.SceneObject, "Word", SpottedIndicator.Word, 40f);
        var indicator = canvas.SceneObject.AddComponent<SpottedIndicator>();
        indicator.arc = arc;
        indicator.label = word;
        w.Host.RunFrame();
        Assert.False(arc.Enabled);

        // a poacher to the right, facing the player: he sees him and calls out
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), new Vector3(15f, 0f, 0f), yaw: -90f);
        Assert.True(w.Host.RunUntil(() => poacher.HasSpottedPlayer, 60 * 5), "the poacher never spotted the player");
        w.Host.RunFrame();

        Assert.True(arc.Enabled && word.Enabled);
        Assert.Equal(90f, indicator.Bearing, 0);
        // The fill starts half an arc before the bearing, which centres the arc on the poacher: an
        // arc of 60 degrees would start at 60 for a bearing of 90.
        Assert.Equal(90f - SpottedIndicator.ArcDegrees / 2f, arc.FillStartAngle, 0);

        poacher.GetComponent<NPCDamage>()!.ApplyDamage(500f, attacker: null, byPlayer: true);
        w.Host.RunFrame();
        Assert.False(arc.Enabled || word.Enabled);
    }

    [Fact]
    public void The_spawner_sends_its_number_of_hunters_no_more_alive_at_once_than_it_allows()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 0f));
        var points = new Transform?[] { new SceneObject("Near").Transform, new SceneObject("Far").Transform };
        points[0]!.Position = new Vector3(10f, 0f, 0f);
        points[1]!.Position = new Vector3(40f, 0f, 40f);
        var spawner = new SceneObject("Spawner").AddComponent<NPCSpawner>();
        spawner.npcTemplate = PeopleTemplates.Hunter();
        spawner.spawnPoints = points;
        spawner.totalToSpawn = 3;
        spawner.maxAlive = 1;
        spawner.firstDelay = 1f;
        spawner.interval = 2f;
        w.Seconds(1.5f);

        Assert.Equal(1, spawner.SpawnedCount);
        AI first = w.Registry!.Npcs.Single();
        Assert.True(first.huntPlayer);
        Assert.Same(spawner, first.spawner);
        Assert.Equal(1, spawner.InPlayCount);
        // The far point is about 57 m from the player and the near one 10 m. The 8 m of slack
        // allow for the steps he has taken since he was sent.
        Assert.True(PeopleWorld.Flat(first.Transform.Position, new Vector3(40f, 0f, 40f)) < 8f, "not sent from the point farthest from the player");
        // This brings the clock to 6 s, well past the 2 s interval after the first hunter, so only
        // the limit of one alive holds the second back.
        w.Seconds(4.5f);
        Assert.Equal(1, spawner.SpawnedCount); // the first is alive: no second yet

        first.GetComponent<NPCDamage>()!.ApplyDamage(500f, attacker: null, byPlayer: true);
        // No frame is run in between: the count has to drop within the call that fells him.
        Assert.Equal(0, spawner.InPlayCount); // he said so as he fell
        w.Seconds(2.5f);
        Assert.Equal(2, spawner.SpawnedCount);
        // one removed from the hunt without a fall leaves room as well
        AI second = w.Registry.Npcs.Single(a => a.IsAlive);
        second.SceneObject.Destroy();
        w.Host.RunFrame();
        Assert.Equal(0, spawner.InPlayCount);
        w.Seconds(2.5f);
        Assert.Equal(3, spawner.SpawnedCount);
        Assert.Equal(1, spawner.InPlayCount);
        w.Seconds(10f);
        Assert.Equal(3, spawner.SpawnedCount);
    }
}

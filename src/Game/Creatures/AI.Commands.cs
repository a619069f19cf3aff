using Quarry.Engine;

namespace Quarry.Game.Creatures;

// What a person on the player's side does when the player uses it: it turns to him and follows or stays,
// saying so, and a player who keeps pressing gets a joke.
public partial class AI
{
    /// <summary>Seconds within which a second use counts as the same one (no toggle) and as one of a quick run (the joke's count).</summary>
    public const float UseGap = 0.5f;

    /// <summary>The player used it: a follower on the player's side stays, one that stays follows.</summary>
    public void CommandNPC()
    {
        float now = Clock.Time;
        if (factionNum != 1 || !followOnUse) return;
        if (now - commandedTime > UseGap)
        {
            cancelRotate = false;
            orderedMove = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform != null) Turn(playerTransform.Position, 10f, 2f, attacking: false);
            if (followPlayer)
            {
                SayCommand(stayFx1, stayFx2);
                startPosition = myTransform!.Position;
                followPlayer = false;
                playerFollow = leadPlayer = false;
            }
            else
            {
                SayCommand(followFx1, followFx2);
                followPlayer = true;
                followed = true;
            }
        }
        CountJoke(now);
    }

    /// <summary>A joke is still being told.</summary>
    private bool JokePlaying => jokeFx != null && Clock.Time - jokePlaying <= jokeFx.Length;

    /// <summary>One of two lines, as a coin falls; the other when only one is set. Nothing cuts into a joke.</summary>
    private void SayCommand(SoundClip? first, SoundClip? second)
    {
        if (JokePlaying) return;
        SoundClip? line = Random.Value > 0.5f ? first ?? second : second ?? first;
        if (line != null) SayLine(line);
    }

    /// <summary>A line of its own, replacing what it was saying, at the voice's volume.</summary>
    private void SayLine(SoundClip line)
    {
        if (vocalFx == null) return;
        vocalFx.Clip = line;
        vocalFx.Pitch = Random.Range(0.94f, 1f);
        vocalFx.SpatialBlend = 1f;
        vocalFx.Loop = false;
        vocalFx.Play();
    }

    /// <summary>Counts quick uses in a row; one more than it puts up with brings the joke.</summary>
    private void CountJoke(float now)
    {
        if (jokeFx == null) return;
        if (jokeCount == 0) talkedTime = now;
        if (now - talkedTime < UseGap)
        {
            talkedTime = now;
            jokeCount++;
            if (jokeCount <= jokeActivate) return;
            SayLine(jokeFx2 != null && Random.Value <= 0.5f ? jokeFx2 : jokeFx);
            jokePlaying = now;
            jokeCount = 0;
        }
        else jokeCount = 0;
    }
}

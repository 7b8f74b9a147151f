/*
 * Tests how the people around the boy behave: turning to him, walking a path with pauses,
 * vanishing at its end, linking to a second person, and being shown or hidden by missions.
 * PersonFixture supplies the world, the boy and the placed persons; a test sets a person's fields
 * through the Place callback, moves the boy, lets frames pass and reads scale, position, indices
 * and flags. Some tests also record OnStateChange, and when they subscribe decides whether the
 * starting state is counted.
 */
using System.Numerics;
using CoreScript.Character;
using CoreScript.MissionAndItems;
using Engine;

namespace Game.Tests.ContactPerson;

/// <summary>
/// A person's x scale tells where it looks: positive is right, negative is left. The boy's own
/// drawing is the other way round.
/// </summary>
public sealed class ContactPersonTests
{
    /// <summary>
    /// 1.5 is too near and 3.5 too far, so only 2.5 lies in the band. The last row stands in the
    /// band too, but its animation keeps it from turning.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "idle", false)]
    [InlineData(2.5f, "idle", true)]
    [InlineData(3.5f, "idle", false)]
    [InlineData(2.5f, "wave", false)] // only a person standing in "idle" turns
    public void TurnsToTheBoyOnlyInTheBandOfDistances(float distance, string standing, bool turns)
    {
        using var f = new PersonFixture();
        var dialog = new GameObject("MotherDialog");
        var mother = f.Place("Mother", 0f, p => { p.animationOnAwake = standing; p.dialogBox = dialog; });
        f.PutBoyAt(-distance);
        var states = new List<string>();
        // Subscribed before the first step, so the starting state is recorded as well. An idle
        // person who turns gives "idle" twice, and the count below takes one off for the start.
        mother.OnStateChange += states.Add;
        f.Step(10);

        Assert.Equal(turns ? -1f : 1f, mother.transform.localScale.X);
        Assert.Equal(turns, mother.characterEyeController.HaveTalk);
        Assert.Equal(turns, f.Boy.CharacterEyeController.HaveTalk);
        // Facing him is announced once, not on every frame he stays in the band.
        Assert.Equal(turns ? 1 : 0, states.Count(s => s == "idle") - (standing == "idle" ? 1 : 0));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TurnsAgainWhenTheBoyChangesSidesAndLooksAwayWhenHeLeavesTheBand()
    {
        using var f = new PersonFixture();
        var dialog = new GameObject("FatherDialog");
        var father = f.Place("Father", 0f, p => p.dialogBox = dialog);
        var turns = 0;
        // This step lets the starting "idle" pass before the counter is attached, so that only
        // turns are counted: one to the left, one to the right.
        f.Step();
        father.OnStateChange += s => { if (s == "idle") turns++; };
        f.PutBoyAt(-2.5f);
        f.Step(5);
        f.PutBoyAt(2.5f);
        f.Step(5);
        Assert.Equal(1f, father.transform.localScale.X);
        Assert.Equal(2, turns);

        // Leaving the band ends the look of the eyes on both sides, but the body keeps the
        // direction it had.
        f.PutBoyAt(3.5f);
        f.Step();
        Assert.False(father.characterEyeController.HaveTalk);
        Assert.False(f.Boy.CharacterEyeController.HaveTalk);
        Assert.Equal(1f, father.transform.localScale.X);
    }

    [Fact]
    public void FacesTheBoyWhileTalkingAtAnyDistance()
    {
        using var f = new PersonFixture();
        var teacher = f.Place("Teacher", 0f, p => p.animationOnAwake = "idle");
        // Six units is far outside the band, so only the HaveTalk flag can make her turn.
        f.PutBoyAt(-6f);
        teacher.HaveTalk = true;
        f.Step(3);
        Assert.Equal(-1f, teacher.transform.localScale.X);
        Assert.Equal("idle", teacher.characterSkeletonAnimation.AnimationName);
    }

    /// <summary>
    /// Without the return the walk ends at its last point. With it the person goes back and forth
    /// over three points, so after 2 come 1, 0 and 1 again.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 3 })]
    [InlineData(true, new[] { 0, 1, 2, 1, 0, 1 })]
    public void WalksItsPathPausingAtEachPointWithThatPointsAnimation(bool returnFirstPos, int[] expectedStops)
    {
        using var f = new PersonFixture();
        // The boy is kept far away so that turning to him does not mix with the walk.
        f.PutBoyAt(-20f);
        var names = new[] { "wave", "nod", "lookAround", "turn" };
        var points = f.Path(0f, 1f, 2f, 3f);
        // The returning walk uses only the points 0, 1 and 2; the fourth animation then goes
        // unused.
        if (returnFirstPos) points.RemoveAt(3);
        var mother = f.Place("Mother", 0f, p =>
        {
            p.stopPoints = points;
            p.moveOnAwake = true;
            p.returnFirstPos = returnFirstPos;
            p.moveSpeed = 2f;
            p.animationNames = names;
            p.animationTime = new[] { 0.3f, 0.3f, 0.3f, 0.3f };
        });
        var pauses = new List<(string animation, float x, int current)>();
        mother.OnStateChange += s =>
        {
            // Only pause animations are kept, which drops the walking state. Position and index
            // are read at the moment of the announcement, so they show where the pause really
            // began.
            if (names.Contains(s)) pauses.Add((s, mother.transform.position.X, mother.currentPosIndex));
        };
        // The time limit is not checked here; a walk that is too slow or stuck shows up as a wrong
        // count below.
        f.World.Host.RunUntil(() => pauses.Count >= expectedStops.Length, 20);

        Assert.Equal(expectedStops.Length, pauses.Count);
        for (int i = 0; i < expectedStops.Length; i++)
        {
            int k = expectedStops[i];
            Assert.Equal(names[k], pauses[i].animation);
            // Point k lies at x = k, so the expected index is the expected position too.
            Assert.Equal(k, pauses[i].x, 3);
            Assert.Equal(k, pauses[i].current);
        }
        if (!returnFirstPos)
        {
            // The extra second shows that the person stays at its last point and does not set off
            // again.
            f.Wait(1);
            Assert.Equal(3f, mother.transform.position.X, 3);
            Assert.Equal(3, mother.targetPosIndex);
            Assert.False(mother.moveAfterTalk);
            Assert.True(mother.ReachedTarget);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void VanishesAndCompletesItsMissionOnlyAfterWalkingToItsTarget()
    {
        using var f = new PersonFixture();
        f.PutBoyAt(-20f);
        var missions = Missions.Load();
        var mother = f.Place("Mother", 0f, p =>
        {
            p.stopPoints = f.Path(0f, 1f, 2f, 3f);
            p.disableCharacterAfterReachTarget = true;
            p.missionNameToDone = MissionName.WakeUp;
            p.moveSpeed = 2f;
            p.animationNames = new[] { "wave", "nod", "lookAround", "turn" };
            p.animationTime = new[] { 0.2f, 0.2f, 0.2f, 0.2f };
        });
        // Both indices start at 0: standing there before any walk is not reaching the target.
        f.Step(30);
        Assert.True(mother.gameObject.activeSelf);
        Assert.False(missions[MissionName.WakeUp].infoForMission.missionIsDone);

        // These two flags together start the walk, since moveOnAwake is not set here.
        mother.MoveCharacter = true;
        mother.moveAfterTalk = true;
        // Holds the last position at which she was still visible. The final position alone could
        // not show that she walked there before vanishing.
        var lastSeen = 0f;
        f.World.Host.RunUntil(() =>
        {
            if (mother.gameObject.activeSelf) lastSeen = mother.transform.position.X;
            return !mother.gameObject.activeSelf;
        }, 10);

        Assert.False(mother.gameObject.activeSelf);
        Assert.Equal(3f, mother.transform.position.X, 3);
        Assert.True(lastSeen > 2.5f, $"it vanished at x = {lastSeen}, before its last point");
        Assert.True(missions[MissionName.WakeUp].infoForMission.missionIsDone);
    }

    /// <summary>
    /// Covers an empty path, a single point, and a single point with return. In all three both
    /// indices must stay 0, since there is no next point to go to.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void AShortPathDoesNotBreakThePerson(int pointCount, bool returnFirstPos)
    {
        using var f = new PersonFixture();
        // The person stands at 0.5, so the boy is 2.5 away, inside the band. That lets the empty
        // path also check the turn.
        f.PutBoyAt(-2f);
        var sister = f.Place("Sister", 0.5f, p =>
        {
            p.stopPoints = f.Path(new[] { 0f }.Take(pointCount).ToArray());
            p.moveOnAwake = true;
            p.returnFirstPos = returnFirstPos;
            p.animationNames = new[] { "wave" };
            p.animationTime = new[] { 0.2f };
        });
        f.Wait(3);

        Assert.Empty(f.Errors);
        Assert.InRange(sister.targetPosIndex, 0, Math.Max(0, pointCount - 1));
        Assert.InRange(sister.currentPosIndex, 0, Math.Max(0, pointCount - 1));
        if (pointCount == 0)
        {
            // Nothing to walk: it stays where it stands and still turns to the boy.
            Assert.Equal(0.5f, sister.transform.position.X, 3);
            Assert.False(sister.MoveCharacter);
            Assert.True(sister.transform.localScale.X < 0);
        }
        else
        {
            // It walked to its one point (arrived within the arrival distance) and its walk ended there.
            Assert.InRange(sister.transform.position.X, -0.01f, 0.01f);
            Assert.False(sister.moveAfterTalk);
        }
    }

    /// <summary>
    /// The boy is 2.5 from the first person but 3.5 from the second, outside her band, so her turn
    /// can only come through the link. Her scale becomes -0.85: the sign flips while her own size
    /// is kept.
    /// </summary>
    [Fact]
    public void TheLinkedPersonTurnsWithItsOwnSizeAndSetsOffWhenThePauseEnds()
    {
        using var f = new PersonFixture();
        f.PutBoyAt(-2.5f);
        var sina = f.Place("Sister", 1f);
        var arash = f.Place("Arash", 0f, p =>
        {
            p.linkToAnotherCharacter = true;
            p.nextCharacter = sina;
            p.stopPoints = f.Path(0f, 4f);
            p.animationNames = new[] { "wave", "jump" };
            p.animationTime = new[] { 0.5f, 0.5f };
        });
        f.Step(5);
        Assert.Equal(-1f, arash.transform.localScale.X);
        Assert.Equal(new Vector3(-0.85f, 0.85f, 1f), sina.transform.localScale);

        // The dialog ends: Arash walks, pauses at his first point, and Sina sets off after the pause.
        sina.HaveTalk = true;
        arash.MoveCharacter = true;
        arash.moveAfterTalk = true;
        // He already stands on his first point, so he is now in its pause of 0.5 seconds and the
        // linked person must still wait.
        f.Step(2);
        Assert.False(sina.MoveCharacter);
        // 0.6 seconds outlasts the pause. When she sets off, her talk flag is cleared as well.
        f.Wait(0.6);
        Assert.True(sina.MoveCharacter);
        Assert.False(sina.HaveTalk);
    }

    /// <summary>
    /// In the first row nothing is done: the persons start visible, and an open enabling mission
    /// must not hide them. In the second they start hidden and must appear; in the third they start
    /// hidden and must stay so.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)] // hiding wins when both missions are done
    public void ThePersonSwitchFollowsTheMissions(bool enableDone, bool disableDone, bool shown)
    {
        using var f = new PersonFixture();
        var missions = Missions.Load();
        missions[MissionName.GoToFamily].infoForMission.missionIsDone = enableDone;
        missions[MissionName.FindBag].infoForMission.missionIsDone = disableDone;
        var mother = f.Place("Mother", 0f);
        var father = f.Place("Father", 2f);
        // Persons waiting for a mission start hidden in the scene.
        mother.gameObject.SetActive(!enableDone);
        father.gameObject.SetActive(!enableDone);
        var control = new GameObject("Family").AddComponent<ContactPersonControl>();
        control.enableWhenLastMissionDone = true;
        control.missionNameToEnable = MissionName.GoToFamily;
        control.disableWhenLastMissionDone = true;
        control.missionNameToDisable = MissionName.FindBag;
        control.contactPersons = new[] { mother, father };
        // The control acts once this frame runs, so missions, starting visibility and its fields
        // must be set before it.
        f.Step();
        Assert.Equal(shown, mother.gameObject.activeSelf);
        Assert.Equal(shown, father.gameObject.activeSelf);
    }

    [Fact]
    public void ThePairTurnerFlipsTheOuterPersonAndBack()
    {
        using var f = new PersonFixture();
        var arash = f.Place("Arash", 0f);
        var sina = f.Place("Sina", 1f);
        f.PutBoyAt(-2f);
        var turner = new GameObject("FriendsTalk");
        // The object stays inactive while its fields are filled, so both persons are known when it
        // is switched on.
        turner.SetActive(false);
        var c = turner.AddComponent<ChangeCharacterDirectionOnTalk>();
        c.firstCharacter = arash.gameObject;
        c.secondCharacter = sina.gameObject;
        turner.SetActive(true);
        // No frame passes between switching and checking, so the flip comes from the activation
        // itself and not from a person noticing the boy. Switching it off turns the first person
        // back in the same way.
        Assert.Equal(-1f, arash.transform.localScale.X);
        Assert.Equal(1f, sina.transform.localScale.X);
        turner.SetActive(false);
        Assert.Equal(1f, arash.transform.localScale.X);
    }
}

/*
 * Follows the merge scene's lesson: merge two +1s, then place a number in a ball slot. Progress
 * lives in two saved flags, MergeStepKey and SaveKey, while the running lesson holds two static
 * locks, one on the ball row until the merge and one on falling money until the end. Tests preset
 * a folder's saves, open the scene, drag, and read flags, locks and hint targets; opening the same
 * folder in a new game plays a restart. The last tests need no game and check DigiHintArc, the
 * arithmetic that moves the hint and its hand.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Merge;

public class DigiTutorialTests
{
    /// <summary>
    /// Config and pending lesson are both written before the game starts. The caller owns the
    /// returned game and disposes it before starting another on the same folder.
    /// </summary>
    private static TestGame OpenMerge(string dir)
    {
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(1));
        MergeKit.SaveMergeTutorialPending(dir);
        var game = TestGame.StartInBank(dir);
        OpenScene(game);
        return game;
    }

    private static void OpenScene(TestGame game)
    {
        GameSceneManager.LoadScene(SceneType.DigiMerge);
        Assert.True(game.RunUntil(() => DigiMergeTutorial.Instance is not null && GameSceneManager.CurrentScene == SceneType.DigiMerge, maxFrames: 600));
        game.StepFrames(2);
    }

    private static void CloseScene(TestGame game)
    {
        DigiUIManager.Instance!.digiSceneCloseButton.OnButtonClicked();
        Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.DigiMerge), maxFrames: 600));
        game.StepFrames(2);
    }

    /// <summary>
    /// Number i goes under key i, so array order is slot order. This store is separate from the
    /// game's, and Flush puts its data on disk before the game loads it.
    /// </summary>
    private static void SaveBoard(string dir, params DigiData[] numbers)
    {
        var saves = new SaveStore(Path.Combine(dir, "saves"));
        for (int i = 0; i < numbers.Length; i++) saves.Save(i.ToString(System.Globalization.CultureInfo.InvariantCulture), numbers[i], DigiNumberSlot.File);
        saves.Flush();
    }

    /// <summary>
    /// Copies each shown number, so the list keeps its values if a slot changes later. DigiData
    /// compares by value, which lets the tests count PlusOne in it.
    /// </summary>
    private static List<DigiData> Board() =>
        DigiUIManager.Instance!.digiNumberSlotsController.slots.Where(s => s.IsOccupied).Select(s => new DigiData(s.Shown!.digiType, s.Shown.value)).ToList();

    private static readonly DigiData PlusOne = new(DigiType.Increase, 1f);

    /// <summary>
    /// The lesson needs two +1s and adds only the missing ones: one +1 and five others grow by one
    /// to 7. Twelve numbers leave no room, so 1 + 11 gets no second +1 and the lesson ends.
    /// </summary>
    public static TheoryData<int, int, int, bool> FirstVisits => new()
    {
        // board preset (count of +1s, count of x1.1s), numbers on the board after, lesson over at once
        { 0, 0, 2, false },
        { 1, 0, 2, false },
        { 1, 5, 7, false },
        { 0, 12, 12, true },
        { 1, 11, 12, true },
    };

    [Theory]
    [MemberData(nameof(FirstVisits))]
    public void A_first_visit_brings_two_plus_ones_to_the_board_or_ends_at_once_when_there_is_no_room(int plusOnes, int others, int after, bool over)
    {
        var dir = TestGame.NewDataFolder();
        var preset = Enumerable.Repeat(PlusOne, plusOnes).Concat(Enumerable.Repeat(new DigiData(DigiType.Multiplier, 1.1f), others)).ToArray();
        SaveBoard(dir, preset);
        using var game = OpenMerge(dir);
        var tutorial = DigiMergeTutorial.Instance!;

        var board = Board();
        Assert.Equal(after, board.Count);
        Assert.Equal(over ? plusOnes : 2, board.Count(d => d == PlusOne));
        Assert.Equal(over, tutorial.IsTutorialCompleted);
        Assert.Equal(!over, DigiMergeTutorial.IsBallSlotsLocked);
        Assert.Equal(!over, DigiMergeTutorial.IsDroppingMoneyLocked);
        Assert.Equal(over, game.World.Saves.Load(DigiMergeTutorial.SaveKey, false));
    }

    [Fact]
    public void Merging_saves_the_step_so_a_return_after_a_restart_meets_only_the_ball_step_and_placing_a_ball_ends_the_lesson()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = OpenMerge(dir))
        {
            var tutorial = DigiMergeTutorial.Instance!;
            var board = DigiUIManager.Instance!.digiNumberSlotsController;
            var row = DigiUIManager.Instance.digiBallSlotsController;
            Assert.Same(board.slots[0].Transform, tutorial.StartTarget);
            Assert.Same(board.slots[1].Transform, tutorial.EndTarget);

            // A locked row refuses a number dragged onto it: it goes home.
            MergeKit.Drag(game, board.slots[0], row.slots[0]);
            Assert.False(row.slots[0].IsOccupied);
            Assert.True(board.slots[0].IsOccupied);

            // Held up, the carried +1 becomes the hint's start; the way leads to the other one.
            var input = game.World.Input;
            var at = TestGame.ScreenPointOf(board.slots[1]);
            input.SetPointer(at, held: true, pressed: true, released: false);
            game.StepFrames(2);
            input.SetPointer(at + new Vector2(-40f, 30f), held: true);
            game.StepFrames(2);
            Assert.Same(DigiMergeManager.Instance!.digiBallCarrier!.digiInside.Transform, tutorial.StartTarget);
            Assert.Same(board.slots[0].Transform, tutorial.EndTarget);
            // Let go in empty space, the +1 returns to slot 1 and the hint to its first start, so
            // the drag below still finds both numbers in place.
            input.SetPointer(at + new Vector2(-40f, 30f), held: false, pressed: false, released: true);
            game.StepFrames(2);
            Assert.Same(board.slots[0].Transform, tutorial.StartTarget);

            MergeKit.Drag(game, board.slots[0], board.slots[1]);
            Assert.True(tutorial.IsMergeStepCompleted);
            Assert.False(tutorial.IsTutorialCompleted);
            Assert.False(DigiMergeTutorial.IsBallSlotsLocked);
            Assert.True(DigiMergeTutorial.IsDroppingMoneyLocked);
            Assert.True(game.World.Saves.Load(DigiMergeTutorial.MergeStepKey, false));
            Assert.False(game.World.Saves.Load(DigiMergeTutorial.SaveKey, false));
        }

        // The first game is disposed by now, so this one can know of the merge only through the
        // saved flag and board.
        using (var game = OpenMerge(dir))
        {
            var tutorial = DigiMergeTutorial.Instance!;
            var board = DigiUIManager.Instance!.digiNumberSlotsController;
            var row = DigiUIManager.Instance.digiBallSlotsController;
            Assert.True(tutorial.IsRunning);
            Assert.True(tutorial.IsMergeStepCompleted);
            // No new +1s: the merged number is the only one.
            Assert.Equal([new DigiData(DigiType.Increase, 2f)], Board());
            Assert.False(DigiMergeTutorial.IsBallSlotsLocked);
            Assert.True(DigiMergeTutorial.IsDroppingMoneyLocked);
            // The row has six slots and its second is bought and empty: the hand leads there.
            Assert.Same(row.slots[1], tutorial.BallTarget);
            // The end target is not the slot itself but a follower, which must stand at the slot's
            // screen point for the hint to lead there.
            Assert.Same(tutorial.followerFromUI.Transform, tutorial.EndTarget);
            Assert.Same(board.slots[1].Transform, tutorial.StartTarget);
            Assert.Equal(TestGame.ScreenPointOf(row.slots[1]), TestGame.ScreenPointOf(tutorial.followerFromUI));

            MergeKit.Drag(game, board.slots[1], row.slots[1]);
            Assert.True(row.slots[1].IsOccupied);
            Assert.True(tutorial.IsTutorialCompleted);
            Assert.False(DigiMergeTutorial.IsDroppingMoneyLocked);
            Assert.False(tutorial.lerpToLerpTarget.GameObject.ActiveSelf);
            Assert.True(game.World.Saves.Load(DigiMergeTutorial.SaveKey, false));
        }
    }

    /// <summary>
    /// Slots 0 and 1 are free to use. The hand prefers 1, falls back to 0 when 1 holds a ball, and
    /// then looks for an empty bought slot: with 0 and 1 held and 3 bought, it leads to 3.
    /// </summary>
    public static TheoryData<int[], int[], int> BallSteps => new()
    {
        // ball slots holding a ball, slots bought beyond the two free ones, the slot the hand leads to (-1: none, the lesson ends)
        { [], [], 1 },
        { [1], [], 0 },
        { [0, 1], [3], 3 },
        { [0, 1], [], -1 },
    };

    [Theory]
    [MemberData(nameof(BallSteps))]
    public void The_ball_step_leads_to_the_second_free_slot_else_the_first_free_bought_one_and_ends_when_there_is_none(int[] held, int[] bought, int target)
    {
        var dir = TestGame.NewDataFolder();
        SaveBoard(dir, new DigiData(DigiType.Increase, 2f));
        var saves = new SaveStore(Path.Combine(dir, "saves"));
        // With the merge step saved, the lesson opens at its ball step and adds no +1s, which is
        // why the board still holds a single number at the end.
        saves.Save(DigiMergeTutorial.MergeStepKey, true);
        foreach (int i in held) saves.Save(i.ToString(System.Globalization.CultureInfo.InvariantCulture), new DigiData(DigiType.Multiplier, 1.1f), DigiBallSlot.File);
        // Each ball position gets an entry. The two free slots are false here, as they are not in
        // the bought list, yet count as open.
        var map = Enumerable.Range(0, MergeSceneBuilder.BallPositions.Length).ToDictionary(i => i, i => bought.Contains(i));
        saves.Save(DigiBallSlotsController.Key, map);
        saves.Flush();
        using var game = OpenMerge(dir);
        var tutorial = DigiMergeTutorial.Instance!;
        var row = DigiUIManager.Instance!.digiBallSlotsController;

        Assert.Equal(target < 0, tutorial.IsTutorialCompleted);
        Assert.False(DigiMergeTutorial.IsBallSlotsLocked);
        Assert.Equal(target >= 0, DigiMergeTutorial.IsDroppingMoneyLocked);
        if (target >= 0) Assert.Same(row.slots[target], tutorial.BallTarget);
        Assert.Single(Board());
    }

    /// <summary>
    /// Packs the saved lesson into one comparable tuple. A ball counts ten times, so the sum tells
    /// where the number is: a +2 in board slot 1 gives 2, in ball slot 1 it gives 20, and a missing
    /// entry adds 0.
    /// </summary>
    private static (bool, float, bool, bool) Lesson(string folder)
    {
        var saves = KillPoints.SavesOnDisk(folder);
        float Value(string key, string file) => saves.Load<DigiData?>(key, null, file)?.value ?? 0f;
        return (saves.KeyExists("0", DigiNumberSlot.File), Value("1", DigiNumberSlot.File) + Value("1", DigiBallSlot.File) * 10f,
            saves.Load(DigiMergeTutorial.MergeStepKey, false), saves.Load(DigiMergeTutorial.SaveKey, false));
    }

    [Fact]
    public void The_merge_and_its_step_and_the_ball_and_the_lessons_end_each_reach_the_disk_together()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(1));
        MergeKit.SaveMergeTutorialPending(dir);
        // Before the merge the state is (true, 1, false, false), after it (false, 2, true, false).
        // A merge on disk without its step would read (false, 2, false, false), which is neither.
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: OpenScene,
            act: game => MergeKit.Drag(game, DigiUIManager.Instance!.digiNumberSlotsController.slots[0], DigiUIManager.Instance.digiNumberSlotsController.slots[1]),
            read: Lesson);
        // Goes on from the merged board in the same folder, so the number is now in slot 1.
        // Placing it turns (false, 2, true, false) into (false, 20, true, true).
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: OpenScene,
            act: game => MergeKit.Drag(game, DigiUIManager.Instance!.digiNumberSlotsController.slots[1], DigiUIManager.Instance.digiBallSlotsController.slots[1]),
            read: Lesson);
        Assert.Equal((false, 20f, true, true), Lesson(dir));
    }

    [Fact]
    public void The_locks_go_with_the_scene_and_drops_are_held_only_while_the_lesson_runs()
    {
        var dir = TestGame.NewDataFolder();
        using var game = OpenMerge(dir);
        var dropper = game.World.FindFirst<DigiMoneyDropper>()!;
        game.RunFor(4f);
        Assert.Equal(0, dropper.Dropped);
        Assert.True(DigiMergeTutorial.IsBallSlotsLocked);

        CloseScene(game);
        // Closing clears both locks although the lesson is unfinished. They are static, so left
        // set they would outlast the scene.
        Assert.False(DigiMergeTutorial.IsBallSlotsLocked);
        Assert.False(DigiMergeTutorial.IsDroppingMoneyLocked);

        // Back in, the lesson locks again; skipping it from the debug panel lets the drops fall within a second or so.
        OpenScene(game);
        Assert.True(DigiMergeTutorial.IsDroppingMoneyLocked);
        dropper = game.World.FindFirst<DigiMoneyDropper>()!;
        new SROptions(DigiMergeTutorial.Instance!).SkipDigiTutorial();
        Assert.False(DigiMergeTutorial.IsDroppingMoneyLocked);
        Assert.False(DigiMergeTutorial.IsBallSlotsLocked);
        // A held dropper looks at the lock again only at its next poll, so the wait covers one
        // poll, the pipe time and a small margin, and is short enough for exactly one drop.
        game.RunFor(DigiMoneyDropper.LockedPollSeconds + DigiMoneyDropper.PipeSeconds + 0.1f);
        Assert.Equal(1, dropper.Dropped);
        Assert.True(game.World.Saves.Load(DigiMergeTutorial.SaveKey, false));
    }

    [Fact]
    public void The_pilot_closes_a_scene_whose_lesson_runs_and_plays_on_with_nothing_of_it_left()
    {
        using var game = OpenMerge(TestGame.NewDataFolder());
        Assert.True(DigiMergeTutorial.Instance!.IsRunning);
        var pilot = new GamePilot(game.World, InputManager.Joystick);
        for (int frame = 0; frame < 600 && GameSceneManager.IsSceneLoaded(SceneType.DigiMerge); frame++)
        {
            pilot.Update();
            game.StepFrames(1);
        }
        Assert.False(GameSceneManager.IsSceneLoaded(SceneType.DigiMerge));
        Assert.False(DigiMergeTutorial.IsBallSlotsLocked);
        Assert.False(DigiMergeTutorial.IsDroppingMoneyLocked);
        Assert.False(InputManager.IsJoystickLocked);
        // Leaving is not finishing: the end flag stays unset, so a later visit can still run the
        // lesson.
        Assert.False(game.World.Saves.Load(DigiMergeTutorial.SaveKey, false));
    }

    /// <summary>
    /// The offset is a share of the length: 0.01 up to 350, rising evenly to 0.6 at 1500, then
    /// level. At 925, halfway, it is 0.305. The sign is positive only when the end has the larger
    /// x, so the vertical way comes out negative.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Arcs => new()
    {
        // start x, y, end x, y, the arc's centre offset (signed: toward larger x is positive)
        { 0f, 0f, 200f, 0f, 2f },
        { 0f, 0f, 350f, 0f, 3.5f },
        { 0f, 0f, 925f, 0f, 925f * 0.305f },
        { 0f, 0f, 1500f, 0f, 900f },
        { 0f, 0f, 3000f, 0f, 1800f },
        { 200f, 0f, 0f, 0f, -2f },
        { 0f, 0f, 0f, 500f, -500f * (0.01f + 150f / 1150f * 0.59f) },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void The_hint_runs_from_start_to_end_on_an_arc_bent_by_the_length_of_the_way(float sx, float sy, float ex, float ey, float offset)
    {
        var start = new Vector2(sx, sy);
        var end = new Vector2(ex, ey);
        Assert.Equal(offset, DigiHintArc.ArcOffset(start, end), 2);
        AssertNear(start, DigiHintArc.Point(start, end, 0f));
        AssertNear(end, DigiHintArc.Point(start, end, 1f));
        // Halfway the point stands off the straight line on the side away from the centre.
        var centre = DigiHintArc.Centre(start, end);
        var middle = (start + end) / 2f;
        AssertNear(middle, centre + Side(start, end) * offset);
        // Point eases its progress as 1 − (1 − t)^4, so the middle of the arc is not at 0.5 but at
        // this t, about 0.159.
        var half = DigiHintArc.Point(start, end, 1f - MathF.Pow(0.5f, 0.25f));
        float bulge = Vector2.Dot(half - middle, Side(start, end));
        float radius = Vector2.Distance(start, centre);
        // The bulge is the radius less the offset. A way of 200 gives √(100² + 2²) − 2, about 98
        // and nearly a half circle; a way of 1500 gives about 1171.5 − 900 = 271.5, much flatter
        // for its length.
        Assert.Equal(radius - MathF.Abs(offset), MathF.Sign(offset) * bulge, 1);
    }

    /// <summary>
    /// Unit vector a quarter turn from the way: (1, 0) gives (0, 1). Start and end must differ,
    /// since normalizing a zero vector gives NaN.
    /// </summary>
    private static Vector2 Side(Vector2 start, Vector2 end)
    {
        var dir = Vector2.Normalize(end - start);
        return new Vector2(-dir.Y, dir.X);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The basic step is dt × speed / distance, 13.5 / 100 = 0.135. A factor on it grows evenly
    /// from 1 at 135 to 6 at 1500, so 817.5, the midpoint, gets 3.5. At 3000 the sum would pass 1
    /// and is held there; a way of almost no length is done at once.
    /// </summary>
    [Theory]
    // distance, frame time, speed, progress before, progress after
    [InlineData(100f, 0.1f, 135f, 0f, 0.135f)]
    [InlineData(135f, 0.1f, 135f, 0.5f, 0.6f)]
    [InlineData(1500f, 0.1f, 135f, 0f, 0.054f)]
    [InlineData(817.5f, 0.1f, 135f, 0f, 3.5f * 13.5f / 817.5f)]
    [InlineData(3000f, 0.1f, 135f, 0.99f, 1f)]
    [InlineData(0.005f, 0.1f, 135f, 0f, 1f)]
    public void The_hint_advances_faster_over_longer_ways_and_never_past_its_end(float distance, float dt, float speed, float before, float after)
    {
        float t = DigiHintArc.Advance(before, Vector2.Zero, new Vector2(distance, 0f), dt, speed);
        Assert.Equal(after, t, 4);
    }

    /// <summary>
    /// The rate is 13.5 per second at no gap and 3.5 from 400 on, so 0.02 s closes 0.27 or 0.07 of
    /// it. Over half a second the near rate would overshoot the point, so the share stops at 1.
    /// </summary>
    [Theory]
    // the hand's gap to the point, frame time, share of the gap closed
    [InlineData(0f, 0.02f, 0.27f)]
    [InlineData(400f, 0.02f, 0.07f)]
    [InlineData(5000f, 0.02f, 0.07f)]
    [InlineData(1f, 0.5f, 1f)]
    public void The_hand_chases_the_point_quickly_when_near_and_gently_when_far(float gap, float dt, float share) =>
        Assert.Equal(share, DigiHintArc.ChaseFraction(gap, dt), 4);

    /// <summary>
    /// Progress is measured along the straight line and is not clamped: a point 50 behind the start
    /// of a way of 100 gives −0.5.
    /// </summary>
    [Theory]
    // point x, progress along (0,0) → (100,0)
    [InlineData(0f, 0f)]
    [InlineData(40f, 0.4f)]
    [InlineData(100f, 1f)]
    [InlineData(-50f, -0.5f)]
    public void After_new_targets_the_hint_goes_on_from_how_far_its_point_already_is(float x, float progress) =>
        Assert.Equal(progress, DigiHintArc.ProgressOf(new Vector2(x, 0f), Vector2.Zero, new Vector2(100f, 0f)), 4);
}

/*
 * Checks on which frame the save manager hands over each store, using fake stores that record the
 * frame of every save. `UseStores` replaces the registered stores and restarts the frame count, so
 * it must run before a test asks for a save. From then on frame 0 is the frame of the call, and
 * `Now` gives the frames run since. Each test then starts a save or requests one for the end of
 * the frame, runs frames through the harness, and compares the recorded frames, dirty flags and
 * callbacks.
 */
using Qel;
using Vorn.Platform.Scene;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.Runtime.Tests.Save;

/// <summary>
/// How a save spreads over frames: one store handed over per frame (the first within the call), the callback in the
/// frame after the last one, everything within the call in the one-call mode, nothing while saving is off; and the
/// end-of-frame save that several requests share.
/// </summary>
public sealed class SaveFrameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the game, the stores and the
    /// start frame are not shared between tests.
    /// </summary>
    readonly GameHarness _game = GameHarness.Boot();
    readonly List<FakeStore> _stores = new();
    int _start;

    int Now => Time.FrameCount - _start;

    /// <summary>
    /// Registers `count` fake stores in index order, dirty where the index is listed in `dirty`.
    /// The game's own stores are unregistered first, so they cannot take up frames of the save.
    /// </summary>
    void UseStores(int count, params int[] dirty)
    {
        _game.Saves.ClearRegistrations();
        for (int i = 0; i < count; i++)
        {
            // The lambda reads `Now` when the store is saved, not here, so it counts from the
            // `_start` set after the loop.
            var store = new FakeStore("store" + i, () => Now) { Dirty = dirty.Contains(i) };
            _stores.Add(store);
            _game.Saves.Register(store);
        }
        _start = Time.FrameCount;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Clean stores cost no frame in an ordinary save: with 3 and 7 dirty, store 3 goes on frame 0,
    /// store 7 on frame 1, and the callback comes on frame 2. `new int[20]` is twenty zeros,
    /// meaning all twenty stores on frame 0.
    /// </summary>
    public static TheoryData<string, int, int[], bool, bool, int[], int> Cases => new()
    {
        // name, stores, dirty, force, one-call mode, frame on which each saved store was handed over, callback frame
        { "forced, nothing dirty", 20, new int[0], true, false, Enumerable.Range(0, 20).ToArray(), 20 },
        { "ordinary, nothing dirty", 20, new int[0], false, false, new int[0], 0 },
        { "ordinary, two dirty", 20, new[] { 3, 7 }, false, false, new[] { 0, 1 }, 2 },
        { "forced, one-call mode", 20, new[] { 5 }, true, true, new int[20], 0 },
        { "ordinary, one-call mode", 20, new[] { 0, 19 }, false, true, new[] { 0, 0 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_save_hands_one_store_over_per_frame(string name, int count, int[] dirty, bool force, bool oneCall, int[] savedOn, int callbackOn)
    {
        UseStores(count, dirty);
        int? calledBackOn = null;
        bool result = false;
        Action<bool> done = ok =>
        {
            calledBackOn = Now;
            result = ok;
        };
        if (oneCall)
            _game.Saves.SaveWithinCall(force, done);
        else
            _game.Saves.Save(force, done);
        _game.RunUntil(() => calledBackOn.HasValue, 40);

        Assert.True(calledBackOn.HasValue, name);
        Assert.Equal(callbackOn, calledBackOn.Value);
        Assert.True(result, name);
        // The frames are gathered in registration order, so a rising list also shows that the
        // stores were handed over in that order.
        Assert.Equal(savedOn, _stores.SelectMany(s => s.SavedOnFrames).ToArray());
        Assert.All(_stores, s => Assert.False(s.Dirty));
    }

    [Fact]
    public void A_refused_save_writes_nothing_and_keeps_the_save_flags()
    {
        UseStores(3, 0, 1, 2);
        _game.Saves.SaveWhenAppropriate();
        _game.Saves.SwitchSavingOff();
        bool? result = null;
        // Forcing does not override the switch. The refusal is answered within the call: no frame
        // runs before `result` is checked, and a null would fail that check.
        _game.Saves.Save(true, ok => result = ok);

        Assert.False(result);
        Assert.All(_stores, s => Assert.Empty(s.SavedOnFrames));
        Assert.True(SaveManager.Instance.SaveWhenAppropriateNeeded);
        _game.Frames(3);
        Assert.All(_stores, s => Assert.True(s.Dirty));
    }

    [Fact]
    public void A_store_that_fails_stays_dirty_fails_the_save_and_is_tried_again_by_the_next()
    {
        UseStores(3, 0, 1, 2);
        // The failing store is the middle one, so store 2 coming out clean shows that the save
        // goes on past a failure.
        _stores[1].SaveAnswer = false;
        Assert.False(_game.Save());
        Assert.Contains("store1 returned false after Save()ing.", string.Join("\n", _game.Errors));
        Assert.False(_stores[0].Dirty);
        Assert.True(_stores[1].Dirty);
        Assert.False(_stores[2].Dirty);

        _stores[1].SaveAnswer = true;
        // An ordinary save, so only the store still dirty is tried: store 1 reaches two saves and
        // store 0 stays at one.
        Assert.True(_game.Save());
        Assert.Equal(2, _stores[1].SavedOnFrames.Count);
        Assert.Single(_stores[0].SavedOnFrames);
    }

    [Fact]
    public void Several_end_of_frame_requests_in_one_frame_make_one_save_and_run_each_action_once_in_order()
    {
        UseStores(4, 0, 2);
        var ran = new List<string>();
        _game.Saves.SaveAtEndOfFrame(() => ran.Add("a"));
        _game.Saves.SaveAtEndOfFrame(() => ran.Add("b"));
        _game.Saves.SaveAtEndOfFrame(() => ran.Add("c"));
        _game.Saves.SaveWhenAppropriate();

        // The requests are made on frame 0 and the save starts at the end of frame 1 with store 0.
        // Store 2 follows on frame 2, and only after it do the three actions run, which is why
        // `ran` is still empty here.
        _game.Frame();
        // The save started at the end of that frame and cleared both flags; its second store waits a frame.
        Assert.False(SaveManager.Instance.EndOfFrameSaveRequested);
        Assert.False(SaveManager.Instance.SaveWhenAppropriateNeeded);
        Assert.Equal(new[] { 1 }, _stores[0].SavedOnFrames);
        Assert.Empty(ran);

        _game.Frames(3);
        Assert.Equal(new[] { 2 }, _stores[2].SavedOnFrames);
        Assert.Equal(new[] { "a", "b", "c" }, ran);
        Assert.All(_stores, s => Assert.True(s.SavedOnFrames.Count <= 1));
    }

    [Fact]
    public void While_saving_is_off_an_end_of_frame_save_is_refused_every_frame_until_it_is_on_again()
    {
        UseStores(2, 0);
        int ranAfterSave = 0;
        _game.Saves.SwitchSavingOff();
        _game.Saves.SaveAtEndOfFrame(() => ranAfterSave++);

        _game.Frames(3);
        // The refused save still runs the action, and runs it once: later refusals and the save
        // that finally succeeds do not repeat it. Only the request itself stays pending.
        Assert.Equal(1, ranAfterSave);
        Assert.True(SaveManager.Instance.EndOfFrameSaveRequested);
        Assert.Empty(_stores[0].SavedOnFrames);

        _game.Saves.SwitchSavingOn();
        _game.Frames(2);
        Assert.Single(_stores[0].SavedOnFrames);
        Assert.False(SaveManager.Instance.EndOfFrameSaveRequested);
        Assert.Equal(1, ranAfterSave);
    }
}

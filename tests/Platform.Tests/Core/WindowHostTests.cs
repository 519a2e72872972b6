/*
 * Runs WindowHost against a scripted backend, so the window loop can be tested without a window.
 * FakeBackend hands out one queued action per poll and records what the host asks of it. The test
 * queues three polls, lets Run work through them until the close request, and then checks the
 * frames, the quit order, link handling and disposal.
 */
using System.Numerics;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Tests.Core;

public class WindowHostTests
{
    /// <summary>A backend without a window: scripted polls, recorded renders and links.</summary>
    sealed class FakeBackend : IBackend
    {
        /// <summary>
        /// Plain writable fields, so that a queued poll can resize the window in the middle of a
        /// run.
        /// </summary>
        public int Width = 1280, Height = 800;
        /// <summary>
        /// Each Poll takes one action; once the queue is empty, polling leaves the input frame
        /// untouched.
        /// </summary>
        public readonly Queue<Action<InputFrame>> Polls = new();
        public readonly List<int> Rendered = new();
        public readonly List<string> Urls = new();
        public WindowSettings Opened;
        public bool Disposed;
        public void Open(WindowSettings settings) => Opened = settings;
        public int RenderWidth => Width;
        public int RenderHeight => Height;
        public float FrameTime => 1f / 60;
        public void Poll(InputFrame into) { if (Polls.Count > 0) Polls.Dequeue()(into); }
        public void Render(DrawList list, TextureStore textures, FontStore fonts) => Rendered.Add(list.Count);
        public bool SaveScreenshot(string path) => false;
        public IAudioOutput Audio { get; } = new SilentAudioOutput();
        public bool OpenUrl(string url, Action failedLater) { Urls.Add(url); return true; }
        public void Dispose() => Disposed = true;
        public int Hidden;
        public void Hide() => Hidden++;
    }

    [Fact]
    public void RunsTheSameFrameRendersItAndEndsWhenTheWindowCloses()
    {
        var backend = new FakeBackend();
        using (var host = new WindowHost(backend, new WindowSettings("Vorn Brewery", 1280, 800)))
        {
            Assert.Equal("Vorn Brewery", backend.Opened.Title);
            Assert.Same(backend.Audio, Audio.AudioSystem.Output);
            var box = new Node("Box", host.Camera) { LocalScale = new Vector3(10, 10, 1) };
            box.Add<Sprite>();
            int quitting = 0, hiddenWhenQuitting = -1;
            // Copies the counter at the moment of quitting, since a check after Run could not tell
            // the order. The start value -1 would mean that the handler did not run.
            App.Quitting.Add(() => { quitting++; hiddenWhenQuitting = backend.Hidden; });
            backend.Polls.Enqueue(f => { });
            backend.Polls.Enqueue(f => { backend.Width = 1024; backend.Height = 768; });
            // The last scripted poll has to ask for the close, because nothing else in the script
            // ends Run. That frame is still run and rendered, hence three frames with one sprite
            // each.
            backend.Polls.Enqueue(f => f.CloseRequested = true);
            host.Run();
            Assert.Equal(3, host.FramesRun);
            Assert.Equal(new[] { 1, 1, 1 }, backend.Rendered);
            Assert.Equal(1, quitting);
            // The window left the screen before the game's own quit work (the last save) began.
            Assert.Equal(1, hiddenWhenQuitting);
            Assert.Equal(720, UiRoot.Current.DesignHeight);       // the resized window keeps the design rule
            Assert.True(App.OpenUrl("https://example.org/support"));
            // The refused address must not reach the backend either, which the list of Urls shows.
            Assert.False(App.OpenUrl("mailto:someone@example.org"));
            Assert.Equal(new[] { "https://example.org/support" }, backend.Urls);
            Assert.Equal(ExceptionPolicy.Log, World.Exceptions);
        }
        Assert.True(backend.Disposed);
    }
}

/*
 * Plays short picture sequences through a Video, its Image and its SequencePlayer, on graphics
 * that draw nothing. Make builds the three on one node under a canvas; Step then takes the clip
 * through preparing, playing and finishing. Tests read the state from the player and the image
 * colour, and the end from the names that the Finished event collects.
 */
using System.Numerics;
using Vantor.Game.Tests.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

public class VideoTests : DataTest
{
    /// <summary>
    /// One entry for each Finished event, so a clip that ended twice would show here as well.
    /// </summary>
    private readonly List<string> _finished = new();

    public VideoTests() => Engine.Services.Set<IGraphics>(new NullGraphics());

    /// <summary>
    /// Each picture is a single byte holding its index, so up to 256 of them differ; zero frames
    /// gives a clip without pictures.
    /// </summary>
    private (Video video, Image image, SequencePlayer player) Make(int frames, float fps = 12f, bool loop = false)
    {
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var node = canvas.Node.CreateChild("Intro");
        node.AddComponent<UiRect>().SizeDelta = new Vector2(1920, 1080);
        var image = node.AddComponent<Image>();
        var player = node.AddComponent<SequencePlayer>();
        player.clip = new SequenceClip { name = "intro", framesPerSecond = fps, loop = loop, frames = Enumerable.Range(0, frames).Select(i => new byte[] { (byte)i }).ToList() };
        // Subscribed before the first frame, so even a clip that ends at once is recorded.
        player.Finished += p => _finished.Add(p.clip!.name);
        var video = node.AddComponent<Video>();
        video.image = image;
        video.player = player;
        return (video, image, player);
    }

    [Fact]
    public void The_picture_is_black_while_the_clip_prepares_then_white_as_it_plays_its_pictures_in_time()
    {
        var (_, image, player) = Make(frames: 3, fps: 10f);
        Step();
        Assert.Equal(Color.Black, image.Color);
        Assert.False(player.isPrepared);

        Step(3);   // one picture decoded per frame
        Assert.True(player.isPrepared);
        Step();
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(0, player.Frame);
        var first = image.Texture;

        Step(7);   // 0.117 s at ten pictures a second
        Assert.Equal(1, player.Frame);
        Assert.NotEqual(first, image.Texture);
        // Well past the 0.3 s that three pictures last at ten a second.
        Step(20);

        Assert.Equal(["intro"], _finished);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_looping_clip_goes_round_and_never_finishes()
    {
        var (_, _, player) = Make(frames: 2, fps: 10f, loop: true);
        Step(4);

        // Half a second, while one round of two pictures takes 0.2 s: the clip has gone round more
        // than twice.
        Step(30);

        Assert.True(player.isPlaying);
        Assert.Empty(_finished);
    }

    [Fact]
    public void A_press_on_the_picture_skips_to_the_end()
    {
        var (video, _, player) = Make(frames: 100);
        // Preparing takes about 100 of these frames, one for each picture. The clip itself lasts
        // over 8 s, so only the press can end it within the next two frames.
        Step(110);
        Assert.True(player.isPlaying);

        // The middle of the 1920 by 1080 picture; press and release come in separate frames at the
        // same point.
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, Position: new Vector2(960, 540)));
        Step();
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, Position: new Vector2(960, 540)));
        Step();

        Assert.Equal(["intro"], _finished);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_clip_without_pictures_is_said_and_ends_at_once()
    {
        var (_, _, player) = Make(frames: 0);
        Step(3);

        Assert.True(player.isPrepared);
        // The end is still reported, so whoever waits for Finished is not left hanging.
        Assert.Equal(["intro"], _finished);
        Assert.Single(Logs.Warnings, w => w.StartsWith("[SequencePlayer] Prepare"));
    }

    [Fact]
    public void A_video_without_its_picture_is_logged()
    {
        // Neither picture nor player is set: the first frame logs one error naming the node, and
        // nothing is thrown.
        new Node("Broken").AddComponent<Video>();
        Step();

        Assert.Equal(["[Video] 'Broken': the picture or the player cannot be found."], Logs.Errors);
    }
}

using System.Runtime.Loader;
using Tapaleta.Game.Shell;
using Tapaleta.Platform;
using static Tapaleta.Game.Tests.Ads.AdScenes;

namespace Tapaleta.Game.Tests.Shell;

public sealed class MusicTests
{
    private static FixtureContent Open(bool muted = false) => FixtureContent.Create(
        [("Intro", Scene(Music(muted), Fondo)), ("Menu", Scene(Fondo, Music()))],
        [(MusicClip, FixtureContent.SilentWav)], typeof(BGSoundController).Assembly).Start();

    [Theory]
    [InlineData(1)]   // a later scene carries a music object of its own
    [InlineData(0)]   // the scene that first carried it is loaded again
    public void A_later_music_object_destroys_itself_and_the_first_plays_on(int next)
    {
        using var f = Open();
        var first = BGSoundController.Instance!;
        var player = first.GetComponent<SoundPlayer>()!;
        Assert.Same(f.Host.Object("Musica"), first.GameObject);
        player.PlaybackTime = 42.5;   // where the music has run on to; a restart starts it from 0 again

        f.Engine.Scenes.Load(next);
        f.Host.Step(2);

        Assert.Equal(next, f.Engine.Scenes.ActiveBuildIndex);
        Assert.Same(first, BGSoundController.Instance);
        Assert.True(first.IsLive);
        Assert.Same(first.GameObject, Assert.Single(f.Engine.FindAll("Musica")));
        Assert.Same(player, Assert.Single(f.Engine.SoundPlayers));
        Assert.True(player.IsPlaying);
        Assert.Equal(42.5, player.PlaybackTime);
        // The self-destroying copy never starts its music: one play in the whole run.
        Assert.Single(f.Audio.Events, e => e.Kind == "play");
    }

    [Fact]
    public void The_music_switch_the_game_registers_flips_the_music_and_back()
    {
        using var f = Open();
        f.Host.Step(1); // the music object's first frame finds its sound player
        GameServices.Register(f.Engine.Services);
        var musicSwitch = f.Engine.Services.Get<IMusicSwitch>();

        musicSwitch.Flip();
        Assert.True(BGSoundController.Instance!.IsMuted);
        musicSwitch.Flip();
        Assert.False(BGSoundController.Instance!.IsMuted);
    }

    [Fact]
    public void Instance_is_absent_before_any_music_object_has_been_created()
    {
        // The class-level field lives as long as the process: a fresh copy of the game's code is
        // the only place where no music object has ever been created.
        var context = new AssemblyLoadContext("fresh", isCollectible: true);
        try
        {
            var game = context.LoadFromAssemblyPath(typeof(BGSoundController).Assembly.Location);
            var type = game.GetType(typeof(BGSoundController).FullName!)!;
            Assert.NotSame(typeof(BGSoundController), type);
            var instance = type.GetProperty(nameof(BGSoundController.Instance))!;
            Assert.Null(instance.GetValue(null));
            Assert.Null(instance.GetValue(null));
        }
        finally { context.Unload(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mute_flips_the_switch_and_a_second_call_restores_it(bool mutedAtStart)
    {
        using var f = Open(mutedAtStart);
        var music = BGSoundController.Instance!;
        var player = music.GetComponent<SoundPlayer>()!;
        Assert.Equal(mutedAtStart, player.Mute);

        music.Mute();
        Assert.Equal(!mutedAtStart, player.Mute);
        Assert.True(player.IsPlaying);

        music.Mute();
        Assert.Equal(mutedAtStart, player.Mute);
        Assert.True(player.IsPlaying);
    }
}

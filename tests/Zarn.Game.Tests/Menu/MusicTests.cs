using Zarn.Game.Menu;
using Zarn.Game.Tests.Table;
using Zarn.Platform.Audio;

namespace Zarn.Game.Tests.Menu;

/// The menu's music and the table's, as the player hears them through a match and back home.
public sealed class MusicTests
{
    private static AudioSource MenuMusic(TableFixture f) => f.Scene.MenuMusic;

    private static bool TableMusicPlaying(TableFixture f) => f.Scene.TableAudio.IsPlaying && f.Scene.TableAudio.Clip == f.T.Background_sound;

    [Fact]
    public void One_music_plays_at_a_time_the_tables_during_a_match_the_menus_before_and_after()
    {
        var f = new TableFixture();
        Assert.True(MenuMusic(f).IsPlaying);

        f.StartMatch(3);
        f.Host.Step(2);
        Assert.True(TableMusicPlaying(f));
        Assert.False(MenuMusic(f).IsPlaying);

        f.T.Home();
        f.Host.Step();
        Assert.False(f.Scene.TableAudio.IsPlaying);
        Assert.True(MenuMusic(f).IsPlaying);
    }

    [Fact]
    public void Music_saved_off_is_never_heard_from_launch_through_a_match_and_home_while_the_clicks_keep_their_volume()
    {
        var f = new TableFixture(stored: p =>
        {
            p.SetInt(PrefKeys.Music, 0);
            p.SetInt(PrefKeys.Sound, 1);
        });
        Assert.False(MenuMusic(f).IsPlaying);
        Assert.Equal(0f, MenuMusic(f).Volume);

        f.T.Howmanyplayer(2);
        f.T.Offline_Start();
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            f.Host.Step();
            Assert.False(MenuMusic(f).IsPlaying, $"menu music at frame {frame}");
            Assert.False(TableMusicPlaying(f), $"table music at frame {frame}");
        }

        Assert.True(f.T.isfillbarstart);
        f.T.Home();
        f.Host.Step(10);
        Assert.False(MenuMusic(f).IsPlaying || f.Scene.TableAudio.IsPlaying);
        Assert.Equal(1f, f.Scene.ClickSound.Volume);
    }

    [Fact]
    public void Saving_music_off_during_a_match_silences_the_table_and_saving_it_on_again_brings_the_menus_back_home()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.Host.Step(2);
        Assert.True(TableMusicPlaying(f));

        f.Menu.stop_music();
        f.Menu.save_setting();
        f.Host.Step();
        Assert.False(TableMusicPlaying(f));

        f.T.Home();
        f.Host.Step();
        Assert.False(MenuMusic(f).IsPlaying);
        f.Menu.start_music();
        f.Menu.save_setting();
        f.Host.Step();
        Assert.True(MenuMusic(f).IsPlaying);
        Assert.Equal(1f, MenuMusic(f).Volume);
    }
}

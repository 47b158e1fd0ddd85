using Engine;
using Game.Music.Frasmon;
using Game.Prefabs.Music;

namespace Game.Scenes;

/// <summary>The music scene the song downloader loads.</summary>
public static class MusicScenes
{
    public static void Register() => SceneManager.Register(PopUpSongDownloader.MusicScene, () => MusicScenePrefab.Build());
}

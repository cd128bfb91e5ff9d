using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// A simple stand-in for each of the twelve games: its name and a big button back to the menu, so
/// that the whole flow from the menu runs while a game is being built. A game's own builder,
/// registered later under the same name, replaces its stand-in.
/// </summary>
internal static class PlaceholderScenes
{
    public static void Register(SceneManager scenes, GameContent content, GameWords words)
    {
        foreach (string name in GameScenes.Games)
        {
            string sceneName = name;
            scenes.Register(sceneName, s => Build(s, content, sceneName, words));
        }
    }

    private static void Build(Scene scene, GameContent content, string name, GameWords words)
    {
        SceneKit.Backdrop(scene, null, content.Background("mixed"));

        var loader = scene.CreateObject("SceneLoader").AddComponent<SceneLoader>();

        var panel = SceneKit.Image(scene, "Panel", null, content.Rounded("panel"), new Vector2(1100, 560), preserveAspect: false);
        panel.Color = new Color(1, 1, 1, 0.92f);
        SceneKit.Label(scene, "SceneName", panel.GameObject, name, 96, new Vector2(1000, 140), 0.5f, 1f, new Vector2(0, -120),
            Color.FromBytes(60, 72, 120), content.Font);
        SceneKit.Words(scene, "Note", panel.GameObject, words, "placeholder.on_its_way", 54, new Vector2(1000, 90), 0.5f, 0.5f, new Vector2(0, 20),
            Color.FromBytes(96, 110, 150), content.Font);

        var home = SceneKit.Button(scene, "BUT_Menu", panel.GameObject, content.Rounded("button"), new Vector2(200, 200),
            loader.LoadMenu, 0.5f, 0f, new Vector2(0, 130));
        home.GameObject.GetComponent<Quorrel.Engine.Ui.ImageWidget>()!.Color = Color.FromBytes(255, 202, 40);
        SceneKit.Image(scene, "Icon", home.GameObject, content.Picture("house"), new Vector2(130, 130));
    }
}

using Quorrel;
using Quorrel.Autoplay;
using Quorrel.Content;
using Quorrel.Desktop;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Content;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Testing;
using Raylib_cs;

// Usage: Quorrel.Shots SCENE ANIMAL OUT.png [SEED] [WIDTHxHEIGHT] [PREFS]
// Plays the four-piece puzzle SCENE with the bot until the level of ANIMAL (a picture name) is on
// screen, places its four pieces, and saves the board with every piece on its place.
// With "popup" for ANIMAL, SCENE is any game: the bot plays it to its end and the celebration is saved.
// With "moves:N" for ANIMAL, SCENE is any game: the bot makes N moves (a miss among them) and the board is saved.
// With "home", the game SCENE is entered from the menu and left by its home button, and the menu's
// first frame after the load is saved.
// PREFS is a settings file the game reads and never writes (a game's step, say).
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: Quorrel.Shots Pzl_3_Farm|Pzl_3_Wild|Pzl_3_Marine ANIMAL OUT.png [SEED] [WIDTHxHEIGHT] [PREFS]");
    Console.Error.WriteLine("       Quorrel.Shots GAME_SCENE popup|moves:N|home OUT.png [SEED] [WIDTHxHEIGHT] [PREFS]");
    return 2;
}
string scene = args[0], animal = args[1], output = Path.GetFullPath(args[2]);
int seed = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
var size = args.Length > 4 ? args[4].Split('x').Select(int.Parse).ToArray() : [1280, 720];
var prefs = args.Length > 5 ? PreferenceStore.OpenReadOnly(args[5]) : PreferenceStore.InMemory();

string assets = AssetLocator.FindRoot();
var content = GameContent.Read(assets);
var host = new HeadlessHost(GameScenes.All(content), seed, prefs, (float)size[0] / size[1]);
if (animal == "home")
{
    host.Load(GameScenes.Menu);
    host.StepSeconds(2f);
}
host.Load(scene);
host.StepFrames(2);
if (animal == "home")
{
    host.StepSeconds(1f);
    var game = host.Scene;
    host.Tap("HomeCorner");
    for (int f = 0; f < 600 && host.Scene == game; f++) host.StepFrames(1);
    return Save(host, content, assets, size, output, scene, animal);
}
if (animal == "popup")
{
    var played = Autoplay.PlayToEnd(host, scene, seed: seed);
    if (!played.Completed) { Console.Error.WriteLine(played.Reason); return 1; }
    // The celebration has grown to its full size and its first stars are out.
    host.StepSeconds(1.5f);
    return Save(host, content, assets, size, output, scene, animal);
}
if (animal.StartsWith("moves:", StringComparison.Ordinal))
{
    var strategy = AutoplayStrategies.Build().Create(scene) ?? throw new InvalidOperationException(scene + " is not a game");
    var hand = new AutoplayBot(host, seed);
    for (int moves = int.Parse(animal[6..], System.Globalization.CultureInfo.InvariantCulture); moves > 0;)
    {
        if (strategy.TryMove(hand)) moves--;
        else hand.Wait(0.25f);
    }
    // The last piece has settled.
    host.StepSeconds(1f);
    return Save(host, content, assets, size, output, scene, animal);
}
var driver = host.Scene.FindComponent<Puzzle3Script>() ?? throw new InvalidOperationException(scene + " is not a four-piece puzzle");
var bot = new AutoplayBot(host, seed);
while (driver.CurrentPuzzle?.sprImgWhite.Name != animal + "_white")
{
    if (driver.IsFinished) { Console.Error.WriteLine($"no level of {animal} in {scene}"); return 1; }
    int level = driver.CurrentPuzzleIndex;
    foreach (var p in driver.diScripts) bot.DragTo(p.GameObject, p.TargetPosition);
    for (int f = 0; f < 600 && driver.CurrentPuzzleIndex == level; f++) host.StepFrames(1);
}
host.StepSeconds(0.8f);
foreach (var p in driver.diScripts)
{
    bot.DragTo(p.GameObject, p.TargetPosition);
    for (int f = 0; f < 120 && p.Enabled; f++) host.StepFrames(1);
}
// Every piece has settled; the finished picture leaves a moment later.
host.StepSeconds(0.3f);
return Save(host, content, assets, size, output, scene, animal);

static int Save(HeadlessHost host, GameContent content, string assets, int[] size, string output, string scene, string animal)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(size[0], size[1], "Quorrel shots");
    Rlgl.DisableBackfaceCulling();
    var fonts = new FontLibrary(FontLibrary.FindDefaultFont(assets), content.Text.Codepoints());
    var atlas = new TextureAtlas();
    var renderer = new SceneRenderer(atlas, fonts, new QuadWriter());
    renderer.Prepare(host.Scene);
    var map = new CanvasMapping(size[0], size[1], host.Runtime.CanvasSize.X);
    bool ok = false;
    // A few frames, so that every picture is on the atlas before the one that is saved.
    for (int i = 0; i < 3; i++)
    {
        Raylib.BeginDrawing();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        renderer.Draw(host.Runtime, map);
        Raylib.EndBlendMode();
        if (i == 2)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(image, output);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }
    // The atlas lets go of its textures while the window's drawing context is still there.
    atlas.Dispose();
    Raylib.CloseWindow();
    Console.WriteLine(ok ? $"shots: {scene} {animal} -> {output}" : $"shots: cannot write {output}");
    return ok ? 0 : 1;
}

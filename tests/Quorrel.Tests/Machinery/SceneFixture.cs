using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Machinery;

/// <summary>A headless host playing one small scene built by the test.</summary>
public static class SceneFixture
{
    /// <summary>Loads a scene built by <paramref name="build"/>; the first frame has not run yet.</summary>
    public static HeadlessHost Load(Action<Scene> build, int seed = 1, PreferenceStore? prefs = null, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(s => s.Register("Fixture", build), seed, prefs) { FrameTime = frameTime };
        host.Load("Fixture");
        return host;
    }

    /// <summary>A preference store whose end-of-level effects switch is <paramref name="endLevelFx"/> and music switch <paramref name="music"/>.</summary>
    public static PreferenceStore Prefs(int endLevelFx, int music = 1)
    {
        var p = PreferenceStore.InMemory();
        p.SetInt(ZOBConstants.PP_MUSIC, music);
        p.SetInt(ZOBConstants.PP_TAP_FX, 0);
        p.SetInt(ZOBConstants.PP_END_LEVEL_FX, endLevelFx);
        return p;
    }
}

using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

/// <summary>Builds the real match scene with a given tuning on a fresh test host.</summary>
internal static class MatchTestScene
{
    public static GameTestHost Load(MatchTuning tuning, int seed = 1, Action<GameContent>? prepare = null)
    {
        var t = new GameTestHost(seed);
        prepare?.Invoke(t.Content!);
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, tuning));
        return t.Load(GameSetup.MatchScene);
    }
}

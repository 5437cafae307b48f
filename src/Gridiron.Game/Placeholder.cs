namespace Gridiron.Game; internal static class Placeholder {}

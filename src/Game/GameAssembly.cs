namespace Glintwhistle.Game; internal static class GameAssembly { }

namespace Glintwhistle.Services; internal static class ServicesAssembly { }

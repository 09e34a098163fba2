namespace Kivora.Engine; internal static class EngineInfo { }

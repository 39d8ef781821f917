namespace Slingsong.Engine; internal static class Placeholder {}

namespace Slingsong.Game; internal static class Placeholder {}

namespace Lanekeep.Game; public static class Placeholder {}

namespace Lanekeep.Engine; public static class Placeholder {}

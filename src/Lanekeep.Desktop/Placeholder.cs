namespace Lanekeep.Desktop; public static class Placeholder {}

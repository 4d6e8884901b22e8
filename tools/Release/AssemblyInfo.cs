// The releases are made on Linux: Debian's packaging tools and makensis run there, and the
// files' Unix modes are read and set.
[assembly: System.Runtime.Versioning.UnsupportedOSPlatform("windows")]

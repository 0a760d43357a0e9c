using Lanekeep.Engine.Core;
using Xunit.Sdk;

namespace Lanekeep.Tests;

/// <summary>
/// A world a test fixture plays fails the test at the first exception its log reports, right where it
/// is reported. The engine catches a component's failure and writes it to the log so that play goes
/// on, which would otherwise let the test pass.
/// </summary>
internal static class LoggedExceptions
{
    public static World FailOnLoggedException(this World world)
    {
        int thread = Environment.CurrentManagedThreadId;
        world.Log.ExceptionWritten += line =>
        {
            // Only on the thread that plays the world: thrown on another it would end the test run.
            if (Environment.CurrentManagedThreadId == thread) throw new XunitException("The log reported an exception: " + line);
        };
        return world;
    }
}

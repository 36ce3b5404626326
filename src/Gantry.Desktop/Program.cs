/*
 * Starts the program: the command line parses arguments and receives DesktopHost.Run.
 */
namespace Gantry.Desktop;

public static class Program
{
    public static int Main(string[] args) => new DesktopCommandLine(DesktopHost.Run).Invoke(args);
}

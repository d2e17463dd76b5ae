namespace Gloomkeep.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Gloomkeep: the desktop window arrives with the host.");
        return 0;
    }
}

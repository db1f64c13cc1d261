namespace Holdout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("the desktop front end is being built");
        return 0;
    }
}

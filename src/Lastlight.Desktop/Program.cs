namespace Lastlight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lastlight");
        return 0;
    }
}

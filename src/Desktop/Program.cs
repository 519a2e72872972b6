namespace Vorn.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vorn Brewery: the window arrives with the platform layer.");
        return 0;
    }
}

namespace Vantage.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vantage host is being built.");
        return 0;
    }
}

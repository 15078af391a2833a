namespace Corvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Corvane view");
        return 0;
    }
}

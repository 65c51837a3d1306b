namespace Kalder;

public partial class Opponent
{
    public enum Intelligence { NoBot = -1, Dumber = 0, Dumb = 1, Normal = 2, Smart = 3, Einsten = 4 }
}

namespace Kalder;

public partial class PawnSkin
{
    public string name = "";
}

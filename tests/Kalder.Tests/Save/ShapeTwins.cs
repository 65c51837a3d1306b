// Two classes that the save file names alike: a game type is stored without its namespace.
namespace Kalder.Tests.Save.ShapeTwins
{
    public class Box
    {
        public int content = 5;
    }

    public class Holder
    {
        public Box number = new();
        public global::Kalder.Tests.Save.OtherShapes.Box text = new();
        public global::Kalder.Tests.Save.OtherShapes.Box text2 = new() { content = "again" };
    }
}

namespace Kalder.Tests.Save.OtherShapes
{
    public class Box
    {
        public string content = "five";
    }
}

// Two classes that the save file names alike: the game's namespace prefix is dropped from stored names.
namespace Kalder.Tests.Save.ShapeTwins
{
    public class Box
    {
        public int content = 5;
    }

    public class Holder
    {
        public Box number = new();
        public global::Tests.Save.ShapeTwins.Box text = new();
        public global::Tests.Save.ShapeTwins.Box text2 = new() { content = "again" };
    }
}

namespace Tests.Save.ShapeTwins
{
    public class Box
    {
        public string content = "five";
    }
}

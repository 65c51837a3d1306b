/*
 * Prints each screen's card size and vertical extent beside the frame size at three interface
 * scales, for a person to read. It asserts nothing, so only an exception fails it.
 */
using Kalder.Engine;
using Kalder.Tests.Match;
namespace Kalder.Tests.Ui;
public class ProbeTests
{
    [Fact]
    public void Probe()
    {
        using var scene = new WorldScene();
        scene.host.Step(2);
        foreach (int s in new[] { 100, 125, 150 })
        {
            Prefs.SetInterfaceScale(s);
            foreach (var screen in MenuScreen.screens.ToArray())
            {
                screen.gameObject.SetActive(true);
                // One frame lets the layout settle before measuring.
                scene.host.Step();
                var card = screen.transform.Find("Card") as RectTransform;
                if (card == null) { screen.gameObject.SetActive(false); continue; }
                var c = new System.Numerics.Vector3[4];
                card.GetWorldCorners(c);
                Console.WriteLine($"PROBE {s} {screen.name} card {card.rect.width}x{card.rect.height} y {c[0].Y:0}..{c[1].Y:0} frame {EngineCore.Current.graphics.width}x{EngineCore.Current.graphics.height}");
                screen.gameObject.SetActive(false);
            }
        }
        // The scale factor is static and would carry over into later tests.
        TextScale.factor = 1f;
    }
}

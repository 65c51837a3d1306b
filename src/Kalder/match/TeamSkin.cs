using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;

namespace Kalder.Match;

/// <summary>A team's colour set: the colour, the gradient of disc trails and the material of team-coloured parts.</summary>
public class TeamSkin
{
    public string name = "";
    public Color color = new(0f, 0f, 1f, 1f);
    public Gradient trailGradient = Gradient.FromTo(new Color(0f, 0f, 1f, 1f), new Color(0f, 0f, 1f, 0f));
    public Material? material;

    public TeamSkin() { }

    /// <summary>A skin of one colour: a soft lit material and a trail that fades from the colour to transparent.</summary>
    public TeamSkin(string name, Color color)
    {
        this.name = name;
        this.color = color;
        var trail = new Gradient();
        trail.SetKeys(
            new[] { new GradientColorKey(Color.Lerp(color, Color.white, 0.35f), 0f), new GradientColorKey(color, 1f) },
            new[] { new GradientAlphaKey(0.85f, 0f), new GradientAlphaKey(0f, 1f) });
        trailGradient = trail;
        material = Material.Lit(color);
        material.name = name;
    }

    public override string ToString() => name;
}

/*
 * On start, draws one entry of m_LevelTheme and pushes its three colours through Apply into the
 * material properties; an empty list or a null entry is logged and ends the step before any
 * material is touched.
 */
using Engine.Rendering;
using Engine.Scenes;

namespace Tilefall.levels;

/// <summary>
/// Picks one theme at random each time the game scene starts and writes it into the four shared materials,
/// so every object drawn with them changes colour at once.
/// </summary>
public sealed class SetTheme : Component
{
    public List<LevelTheme> m_LevelTheme = [];

    public Material? m_GradientMaterial;

    public Material? m_GemMaterial;

    public Material? m_FogMaterial;

    public Material? m_PlayerMaterial;

    /// <summary>
    /// Set by OnStart to the entry drawn, even a null one; an empty list leaves it as it was.
    /// </summary>
    public LevelTheme? m_CurrentTheme;

    protected override void OnStart()
    {
        if (m_LevelTheme.Count == 0)
        {
            World.Log.Error("SetTheme: the theme list is empty, so the materials keep their colours");
            return;
        }

        m_CurrentTheme = m_LevelTheme[World.Random.Range(0, m_LevelTheme.Count)];
        if (m_CurrentTheme is null)
        {
            World.Log.Error("SetTheme: the theme drawn is missing from the list, so the materials keep their colours");
            return;
        }

        // The gradient's first colour, the fog and the gems share FogColor, so they match in every
        // theme; only the gradient's second colour and the player differ.
        Apply(m_GradientMaterial, nameof(m_GradientMaterial), Material.ColorAProperty, m_CurrentTheme.FogColor);
        Apply(m_GradientMaterial, nameof(m_GradientMaterial), Material.ColorBProperty, m_CurrentTheme.GradientOuterColor);
        Apply(m_FogMaterial, nameof(m_FogMaterial), Material.ColorProperty, m_CurrentTheme.FogColor);
        Apply(m_PlayerMaterial, nameof(m_PlayerMaterial), Material.ColorProperty, m_CurrentTheme.PlayerColor);
        Apply(m_GemMaterial, nameof(m_GemMaterial), Material.ColorProperty, m_CurrentTheme.FogColor);
    }

    /// <summary>
    /// Checks each material separately, so one unset slot does not stop the others; an unset
    /// gradient is logged twice, once per property.
    /// </summary>
    private void Apply(Material? material, string field, string property, ColorF color)
    {
        if (material is null)
        {
            World.Log.Error($"SetTheme: {field} is not set, so its {property} is not changed");
            return;
        }

        material.SetColor(property, color);
    }
}

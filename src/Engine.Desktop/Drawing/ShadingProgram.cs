using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Drawing;

/// <summary>One compiled program of the primitive shading and where its lighting uniforms live.</summary>
sealed class ShadingProgram
{
    readonly int lightDir, lightColor, ambient, pointCount, pointPos, pointColor, pointRange;

    public ShadingProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        Emissive = Raylib.GetShaderLocation(Shader, "emissive");
        // a program without lamps has none of these (-1), and setting them is skipped
        pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        pointPos = Raylib.GetShaderLocation(Shader, "pointPos");
        pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        pointRange = Raylib.GetShaderLocation(Shader, "pointRange");
    }

    public Shader Shader { get; }

    /// <summary>The location of the emissive switch, set per item.</summary>
    public int Emissive { get; }

    /// <summary>Hands this frame's sun, ambient and lamps to the program.</summary>
    public void SetLighting(Lighting l)
    {
        // the lighting is given in game space; the mirror lives in the view, so normals stay in game space
        Raylib.SetShaderValue(Shader, lightDir, l.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, new Vector3(l.LightColor.R, l.LightColor.G, l.LightColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B), ShaderUniformDataType.Vec3);
        if (pointCount < 0) return;
        Raylib.SetShaderValue(Shader, pointCount, l.PointLightCount, ShaderUniformDataType.Int);
        if (l.PointLightCount > 0)
        {
            Raylib.SetShaderValueV(Shader, pointPos, l.PointPositions, ShaderUniformDataType.Vec3, l.PointLightCount);
            Raylib.SetShaderValueV(Shader, pointColor, l.PointColors, ShaderUniformDataType.Vec3, l.PointLightCount);
            Raylib.SetShaderValueV(Shader, pointRange, l.PointRanges, ShaderUniformDataType.Float, l.PointLightCount);
        }
    }
}

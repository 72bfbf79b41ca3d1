/*
 * Checks that an ellipse given by two axis vectors is drawn as a polygon with its points on the
 * rim. The call goes through the IRenderer type, which is how C# reaches a default interface
 * method.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Tests.Engine;

public class TurnedEllipseTests
{
    [Theory]
    [InlineData(30f, 0f, 0f, 10f)]
    [InlineData(20f, 20f, -5f, 5f)]
    [InlineData(12f, -3f, 4f, 9f)]
    public void Turned_ellipse_is_a_polygon_on_its_rim_where_the_renderer_has_no_way_of_its_own(float ux, float uy, float vx, float vy)
    {
        var recorder = new RecordingRenderer();
        IRenderer renderer = recorder;
        var centre = new Vector2(100, 200);
        var axisX = new Vector2(ux, uy);
        var axisY = new Vector2(vx, vy);

        renderer.FillEllipse(centre, axisX, axisY, Color.White);

        var polygon = Assert.Single(recorder.Polygons);
        Assert.Equal(IRenderer.TurnedEllipsePoints, polygon.Length);
        // Cramer's rule solves d = a * axisX + b * axisY. For (12, -3) and (4, 9) det is 120;
        // parallel axes would make it zero and the division meaningless.
        float det = axisX.X * axisY.Y - axisX.Y * axisY.X;
        foreach (var p in polygon)
        {
            // the point in the ellipse's own axes lies on the unit circle
            var d = p - centre;
            float a = (d.X * axisY.Y - d.Y * axisY.X) / det;
            float b = (axisX.X * d.Y - axisX.Y * d.X) / det;
            Assert.Equal(1f, a * a + b * b, 3);
        }
        Assert.Equal(centre + axisX, polygon[0]);
    }
}

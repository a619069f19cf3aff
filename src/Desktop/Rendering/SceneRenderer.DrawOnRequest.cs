using Quarry.Engine;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Quarry.Desktop.Rendering;

/// <summary>Cameras drawn when the game asks (<see cref="Camera.Render"/>): a mirror's reflection camera, drawn into its texture before the camera that sees the mirror.</summary>
public sealed partial class SceneRenderer : ICameraDrawer
{
    void ICameraDrawer.DrawNow(Camera camera)
    {
        RenderWorld? world = camera.SceneObject.Runtime.FindSystem<RenderWorld>();
        if (world == null) return;
        int renderWidth = Rl.GetRenderWidth(), renderHeight = Rl.GetRenderHeight();
        int screenWidth = Rl.GetScreenWidth(), screenHeight = Rl.GetScreenHeight();
        Rlgl.DrawRenderBatchActive(); // anything raylib queued belongs to the picture it was queued for
        try
        {
            _lighting = world.Lighting;
            _sun = world.Sun;
            // a camera drawn on its own has all of its target's depth, and is not part of a recorded frame
            IDrawRecorder? recorder = Recorder;
            Recorder = null;
            try
            {
                DrawCamera(world, camera, -1, screenWidth > 0 ? (float)renderWidth / screenWidth : 1f,
                    screenHeight > 0 ? (float)renderHeight / screenHeight : 1f, renderWidth, renderHeight);
            }
            finally { Recorder = recorder; }
        }
        catch (Exception e)
        {
            if (!_loggedFailure) Log.Error($"Drawing {camera.Name} on request failed: {e}");
            _loggedFailure = true;
        }
        finally
        {
            RestoreState(renderWidth, renderHeight);
            // finished now, while nothing else is queued (the camera that sees it has not begun: see
            // RenderWorld.DrawCameras), the picture costs only its own drawing; left queued, the water that
            // samples it would wait on the software renderer for the whole scene sent before the water
            GlCalls.Finish();
        }
    }

    /// <summary>Frees at once the GPU side of the render textures the game has given up.</summary>
    private void LetGoOfReleased(RenderWorld world)
    {
        while (world.TryTakeReleased(out RenderTexture? texture)) _resources.Forget(texture);
    }
}

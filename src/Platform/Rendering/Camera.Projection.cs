namespace Platform;

public sealed partial class Camera
{
    private int frustumPose = -1;
    private int frustumSettings = -1;
    private float frustumAspect = float.NaN;
    private CameraFrustum frustum;

    /// <summary>The world-space view volume, recomputed only after the pose or the projection changed.</summary>
    public CameraFrustum Frustum
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            int pose = t.PoseVersion;
            float aspect = Aspect;
            if (pose != frustumPose || settingsVersion != frustumSettings || aspect != frustumAspect)
            {
                frustum = BuildFrustum(position, rotation, aspect);
                frustumPose = pose;
                frustumSettings = settingsVersion;
                frustumAspect = aspect;
            }
            return frustum;
        }
    }

    /// <summary>Whether world bounds are (at least partly) inside the view volume; layers are not considered.</summary>
    public bool IsInView(Bounds bounds) => Frustum.Intersects(bounds);

    /// <summary>World point to viewport (0 to 1 across the view, y up); z is the distance in front of the camera, negative behind it.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => CameraToViewport(WorldToCamera(world));

    /// <summary>World point to screen pixels (y up from the bottom); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Viewport point (z = distance in front of the camera) back to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => CameraToWorld(ViewportToCamera(viewport));

    /// <summary>Screen point in pixels (z = distance in front of the camera) back to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pr = PixelRect;
        return new Vector3(pr.X + viewport.X * pr.Width, pr.Y + viewport.Y * pr.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = PixelRect;
        float w = pr.Width > 0f ? pr.Width : 1f, h = pr.Height > 0f ? pr.Height : 1f;
        return new Vector3((screen.X - pr.X) / w, (screen.Y - pr.Y) / h, screen.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var onNear = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var direction = orthographic ? Transform.Forward : onNear - Transform.Position;
        return new Ray(onNear, direction);
    }

    /// <summary>The ray from the near plane through a screen pixel (y up; z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>World to camera space: x right, y up, z forward, from the camera's position; scale is ignored.</summary>
    public Vector3 WorldToCamera(Vector3 world)
    {
        var t = Transform;
        return Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.Rotation));
    }

    public Vector3 CameraToWorld(Vector3 local)
    {
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    private float TanHalfFov => MathF.Tan(fieldOfView * 0.5f * Angles.Deg2Rad);

    private Vector3 CameraToViewport(Vector3 p)
    {
        float aspect = Aspect;
        float halfHeight, halfWidth;
        if (orthographic)
        {
            halfHeight = orthographicSize;
            halfWidth = orthographicSize * aspect;
        }
        else
        {
            // Keep the sign of a point on the camera plane so it still projects to its side.
            float z = MathF.Abs(p.Z) < 1e-7f ? (p.Z < 0f ? -1e-7f : 1e-7f) : p.Z;
            halfHeight = z * TanHalfFov;
            halfWidth = halfHeight * aspect;
        }
        return new Vector3(0.5f + 0.5f * p.X / halfWidth, 0.5f + 0.5f * p.Y / halfHeight, p.Z);
    }

    private Vector3 ViewportToCamera(Vector3 v)
    {
        float aspect = Aspect;
        float halfHeight = orthographic ? orthographicSize : v.Z * TanHalfFov;
        float halfWidth = halfHeight * aspect;
        return new Vector3((v.X * 2f - 1f) * halfWidth, (v.Y * 2f - 1f) * halfHeight, v.Z);
    }

    private CameraFrustum BuildFrustum(Vector3 position, Quaternion rotation, float aspect)
    {
        Plane l, r, b, t;
        if (orthographic)
        {
            float hh = orthographicSize, hw = orthographicSize * aspect;
            l = new Plane(Vector3.UnitX, hw);
            r = new Plane(-Vector3.UnitX, hw);
            b = new Plane(Vector3.UnitY, hh);
            t = new Plane(-Vector3.UnitY, hh);
        }
        else
        {
            float ty = TanHalfFov, tx = ty * aspect;
            l = Inward(new Vector3(1f, 0f, tx));
            r = Inward(new Vector3(-1f, 0f, tx));
            b = Inward(new Vector3(0f, 1f, ty));
            t = Inward(new Vector3(0f, -1f, ty));
        }
        var n = new Plane(Vector3.UnitZ, -nearClipPlane);
        var f = new Plane(-Vector3.UnitZ, farClipPlane);
        return new CameraFrustum(
            ToWorld(l, position, rotation), ToWorld(r, position, rotation), ToWorld(b, position, rotation),
            ToWorld(t, position, rotation), ToWorld(n, position, rotation), ToWorld(f, position, rotation));
    }

    private static Plane Inward(Vector3 normal) => new(Vector3.Normalize(normal), 0f);

    // A camera-space plane n.p + d >= 0 seen in the world: rotate n and shift d by the camera position.
    private static Plane ToWorld(Plane p, Vector3 position, Quaternion rotation)
    {
        var n = Vector3.Transform(p.Normal, rotation);
        return new Plane(n, p.D - Vector3.Dot(n, position));
    }
}

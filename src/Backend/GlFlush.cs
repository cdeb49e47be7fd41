namespace ClinicRounds.Backend;

/// <summary>
/// glFlush on the current context: hands the draws sent so far to the driver without waiting for them. raylib
/// has no call for it; where the GL library cannot be asked, it does nothing.
/// </summary>
internal sealed unsafe class GlFlush
{
    delegate* unmanaged<void> _fn;
    bool _looked;

    public void Run()
    {
        if (!_looked)
        {
            _fn = (delegate* unmanaged<void>)GraphicsProbe.GlFunction("glFlush");
            _looked = true;
        }
        if (_fn != null) _fn();
    }
}

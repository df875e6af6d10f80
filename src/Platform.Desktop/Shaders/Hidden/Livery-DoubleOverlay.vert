//@variant Hidden/Blit OVERLAY

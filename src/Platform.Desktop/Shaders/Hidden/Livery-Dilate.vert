//@variant Hidden/Blit DILATE
